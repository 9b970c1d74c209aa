using System.Numerics;
using System.Runtime.CompilerServices;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Hud;

/// <summary>
/// While a mission runs, a needle on the HUD points to what the mission wants reached next (see
/// <see cref="MissionTargets"/>), as seen from the view on the screen, with what it is and how far.
/// The needle and the distance lie on the ground plane, so that a ring right under a flying truck
/// reads as here rather than as far away; how much higher or lower the target lies is told apart.
/// </summary>
public sealed class TargetMarker : Component
{
    /// <summary>A target more than this many units higher or lower than the truck is called above or below it.</summary>
    public const float LevelBand = 5f;

    /// <summary>Heights beyond this are shown as this.</summary>
    public const int LargestHeight = 999;

    private static readonly string[] Names = ["NEXT RING", "NEXT STAR", "PICK-UP", "DROP-OFF", "END POINT", "FINISH"];

    // Made once, so that a changing height makes nothing new in play.
    private static readonly string[] HeightsAbove = MakeHeights("ABOVE");
    private static readonly string[] HeightsBelow = MakeHeights("BELOW");

    /// <summary>Shown only while there is a target.</summary>
    public SceneObject? Panel;
    public Image? Needle;
    public Label? Distance;
    public Label? Caption;

    /// <summary>"24 m ABOVE", "12 m BELOW", or nothing while the target lies about level with the truck.</summary>
    public Label? Height;

    /// <summary>The follow camera's lens; when another view is on, the truck's heading stands in for it.</summary>
    public Camera? View;

    private int _shownDistance = -1;

    public TargetKind? ShownKind { get; private set; }

    /// <summary>Metres to the target over the ground, as shown.</summary>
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
        var metres = (int)MathF.Round(GroundDistance(from, target));
        if (metres != _shownDistance && Distance is not null)
        {
            _shownDistance = metres;
            Distance.Text = NumberTexts.Of(metres);
        }
        if (Caption is not null)
            Caption.Text = Names[(int)kind];
        if (Height is not null)
            Height.Text = HeightText(target.Y - from.Y);
        ShownKind = kind;
        if (Needle is not null)
            Needle.RotationDegrees = BearingDegrees(from, target);
    }

    internal static float GroundDistance(Vector3 from, Vector3 to) => Vector2.Distance(new(from.X, from.Z), new(to.X, to.Z));

    internal static string HeightText(float height)
    {
        if (MathF.Abs(height) <= LevelBand)
            return "";
        var metres = Math.Min((int)MathF.Round(MathF.Abs(height)), LargestHeight);
        return height > 0f ? HeightsAbove[metres] : HeightsBelow[metres];
    }

    /// <summary>Makes the height texts now, while the scene is built, rather than in the frame the first mission starts: they are some 2,000 strings.</summary>
    internal static void MakeTexts() => RuntimeHelpers.RunClassConstructor(typeof(TargetMarker).TypeHandle);

    private static string[] MakeHeights(string word) =>
        [.. Enumerable.Range(0, LargestHeight + 1).Select(metres => NumberTexts.Of(metres) + " m " + word)];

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
