using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.StartUp;

/// <summary>
/// Decides, frame by frame, how the start-up backdrop is drawn. In the open it is drawn live onto the
/// screen. While a cover lets so little of it through that the turn of a few frames cannot be told,
/// it is filmed into a picture instead: whole on the first covered frame, then from one pose over
/// <see cref="Parts"/> frames, each drawing a share of it, while the last whole picture is shown.
/// </summary>
public sealed class BackdropFilming(int parts)
{
    private bool _hasPicture;
    private int _nextPart;

    public int Parts { get; } = parts >= 1 ? parts : throw new ArgumentOutOfRangeException(nameof(parts), parts, "at least one part");

    public BackdropShot Next(bool covered)
    {
        if (!covered)
        {
            // The picture kept goes stale in the open: the next cover starts from a whole new one.
            _hasPicture = false;
            return BackdropShot.OnScreen;
        }
        if (!_hasPicture)
        {
            _hasPicture = true;
            _nextPart = 0;
            return new BackdropShot(false, ViewPart.Whole, TakesPose: true, Completes: true);
        }
        var part = new ViewPart(_nextPart, Parts);
        _nextPart = (_nextPart + 1) % Parts;
        return new BackdropShot(false, part, TakesPose: part.IsFirst, Completes: part.IsLast);
    }
}

/// <summary>
/// One frame of the backdrop: drawn live onto the screen, or the share <see cref="Part"/> of a picture
/// being filmed, which takes the backdrop's pose when it begins and replaces the picture shown once it
/// <see cref="Completes"/>.
/// </summary>
public readonly record struct BackdropShot(bool Live, ViewPart Part, bool TakesPose, bool Completes)
{
    public static readonly BackdropShot OnScreen = new(true, ViewPart.Whole, false, false);
}
