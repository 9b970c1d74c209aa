using System.Globalization;
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Hud;

/// <summary>What the speedometer tells the player about taking off.</summary>
public enum SpeedCue
{
    /// <summary>Wings folded, slower than the take-off speed.</summary>
    BelowTakeOff,

    /// <summary>Wings out, still too slow to leave the ground.</summary>
    WingsOutTooSlow,

    /// <summary>Fast enough to fly: unfolding the wings takes off.</summary>
    FastEnough,

    /// <summary>Wings out and flying as an aeroplane, but still rolling on the wheels: the wings lift it at the truck's lift-off speed.</summary>
    Rolling,

    /// <summary>In the air.</summary>
    Flying,

    /// <summary>Rolling backwards on the road: the accelerator first brakes, and the steering swings the nose the other way.</summary>
    Reversing,
}

/// <summary>
/// The truck's speed in km/h with a gauge whose mark stands at the take-off speed. Past the mark the
/// gauge turns green and the cue says that the truck is fast enough to fly and which key unfolds the
/// wings; with the wings out it says whether to speed up, while still on the wheels the speed at which
/// the wings lift this truck off the road, and in the air that the truck flies. Rolling backwards it
/// says so: the readout has no sign, and players steered the wrong way while the accelerator was
/// still braking a reverse.
/// </summary>
public sealed class Speedometer : Component
{
    public const float KilometresPerHourPerUnit = 3.6f;

    /// <summary>The speed, in units per second, at the right end of the gauge.</summary>
    public const float FullScaleSpeed = 30f;

    public Label? Readout;
    public Image? Gauge;
    public Label? Cue;

    /// <summary>The name of the key that unfolds the wings, for the cue.</summary>
    public string WingsKeyName = "";

    public Color32 SlowColour = new(205, 214, 230);
    public Color32 ReadyColour = new(52, 178, 98);
    public Color32 FlyingColour = new(96, 190, 255);
    public Color32 ReversingColour = new(255, 186, 64);

    /// <summary>Backwards faster than this, in units per second, the cue says the truck is reversing.</summary>
    public const float ReversingSpeed = 0.5f;

    private int _shownSpeed = -1;
    private string[] _cueTexts = [];
    private int _liftOffShown = -1;

    /// <summary>The cue shown now; none before a truck is driven.</summary>
    public SpeedCue? ShownCue { get; private set; }

    /// <summary>Where the take-off mark stands along the gauge, 0 to 1.</summary>
    public static float TakeOffMark => ControlsSwitcher.FlySpeed / FullScaleSpeed;

    protected override void OnFirstActivation()
    {
        var takeOff = (ControlsSwitcher.FlySpeed * KilometresPerHourPerUnit).ToString("0", CultureInfo.InvariantCulture);
        _cueTexts =
        [
            $"TAKE-OFF AT {takeOff} km/h",
            "WINGS OUT: SPEED UP",
            WingsKeyName.Length > 0 ? $"FAST ENOUGH TO FLY: {WingsKeyName}" : "FAST ENOUGH TO FLY",
            "",
            "FLYING",
            "REVERSING",
        ];
    }

    protected override void OnFrame()
    {
        var truck = canvas_handler.instance?.CS;
        if (truck?._rgbd is not { } body)
            return;
        var speed = body.Velocity.Length();
        var shown = (int)MathF.Round(speed * KilometresPerHourPerUnit);
        if (shown != _shownSpeed && Readout is not null)
        {
            _shownSpeed = shown;
            Readout.Text = NumberTexts.Of(shown);
        }
        if (Gauge is not null)
            Gauge.FillAmount = speed / FullScaleSpeed;
        Show(CueFor(truck, body.Velocity, speed));
    }

    private SpeedCue CueFor(ControlsSwitcher truck, Vector3 velocity, float speed)
    {
        if (truck.currentControl == Control.Aeroplane || (truck.IsFly && speed > ControlsSwitcher.FlySpeed))
            return WheelCollider.AnyGrounded(truck.wheelColliders) && truck._apController is { } wings ? RollingTo(wings.TakeOffSpeed) : SpeedCue.Flying;
        if (Vector3.Dot(velocity, truck.Transform.Forward) < -ReversingSpeed)
            return SpeedCue.Reversing;
        if (speed > ControlsSwitcher.FlySpeed)
            return SpeedCue.FastEnough;
        return truck.IsFly ? SpeedCue.WingsOutTooSlow : SpeedCue.BelowTakeOff;
    }

    /// <summary>The rolling cue, its text made again only when the lift-off speed shown changes (another truck).</summary>
    private SpeedCue RollingTo(float liftOffSpeed)
    {
        var kilometres = (int)MathF.Round(liftOffSpeed * KilometresPerHourPerUnit);
        if (kilometres != _liftOffShown)
        {
            _liftOffShown = kilometres;
            _cueTexts[(int)SpeedCue.Rolling] = $"LIFT-OFF AT {kilometres.ToString(CultureInfo.InvariantCulture)} km/h";
            if (ShownCue == SpeedCue.Rolling)
                ShownCue = null;
        }
        return SpeedCue.Rolling;
    }

    private void Show(SpeedCue cue)
    {
        if (ShownCue == cue)
            return;
        ShownCue = cue;
        var colour = cue switch
        {
            SpeedCue.FastEnough => ReadyColour,
            SpeedCue.Rolling or SpeedCue.Flying => FlyingColour,
            SpeedCue.Reversing => ReversingColour,
            _ => SlowColour,
        };
        if (Gauge is not null)
            Gauge.Color = colour;
        if (Cue is not null)
        {
            Cue.Text = _cueTexts[(int)cue];
            Cue.Color = cue == SpeedCue.BelowTakeOff ? SlowColour : colour;
        }
    }
}
