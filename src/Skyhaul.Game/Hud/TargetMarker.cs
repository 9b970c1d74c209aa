using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Hud;

/// <summary>
/// While a mission runs, a needle on the HUD points to what the mission wants reached next (see
/// <see cref="MissionTargets"/>), as seen from the view on the screen, with what it is and how far.
/// The needle turns on the ground plane, so the caption says when the target lies well above or
/// below the truck.
/// </summary>
public sealed class TargetMarker : Component
{
    /// <summary>A target more than this many units higher or lower than the truck is called above or below it.</summary>
    public const float LevelBand = 5f;

    private static readonly string[] Names = ["NEXT RING", "NEXT STAR", "PICK-UP", "DROP-OFF", "END POINT", "FINISH"];

    // Each name as it is, then with ", ABOVE" and with ", BELOW", made once.
    private static readonly string[] Captions =
        [.. Names, .. Names.Select(name => name + ", ABOVE"), .. Names.Select(name => name + ", BELOW")];

    /// <summary>Shown only while there is a target.</summary>
    public SceneObject? Panel;
    public Image? Needle;
    public Label? Distance;
    public Label? Caption;

    /// <summary>The follow camera's lens; when another view is on, the truck's heading stands in for it.</summary>
    public Camera? View;

    private int _shownDistance = -1;

    public TargetKind? ShownKind { get; private set; }

    /// <summary>Metres to the target as shown.</summary>
    public int ShownDistance => _shownDistance;

    protected override void OnFrame()
    {
        var controller = canvas_handler.instance;
        var truck = controller?.Player;
        if (controller is null || truck is null || truck.IsDestroyed || !MissionTargets.TryFind(controller, out var target, out var kind))
        {
            Hide();
            return;
        }
        Panel?.SetActive(true);
        var from = truck.Transform.Position;
        var metres = (int)MathF.Round(Vector3.Distance(from, target));
        if (metres != _shownDistance && Distance is not null)
        {
            _shownDistance = metres;
            Distance.Text = NumberTexts.Of(metres);
        }
        var height = target.Y - from.Y;
        var level = height > LevelBand ? 1 : height < -LevelBand ? 2 : 0;
        if (Caption is not null)
            Caption.Text = Captions[(level * Names.Length) + (int)kind];
        ShownKind = kind;
        if (Needle is not null)
            Needle.RotationDegrees = BearingDegrees(from, target);
    }

    /// <summary>Clockwise from straight ahead of the view, in degrees, on the ground plane.</summary>
    internal float BearingDegrees(Vector3 from, Vector3 target)
    {
        var looking = View is { IsActiveAndEnabled: true } ? View.Transform : canvas_handler.instance!.Player!.Transform;
        var forward = looking.Forward with { Y = 0f };
        // A view looking straight down has no heading of its own; its top edge points the way.
        if (forward.LengthSquared() < 1e-6f)
            forward = looking.Up with { Y = 0f };
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var to = target - from;
        return MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * 180f / MathF.PI;
    }

    private void Hide()
    {
        if (Panel is { ActiveSelf: true })
            Panel.SetActive(false);
        ShownKind = null;
    }
}
