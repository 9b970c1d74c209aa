/*
 * Turns the input axes into one AircraftController.Move call per physics step. OnCreated looks up
 * the aircraft controller and the ControlsSwitcher on the same object; without the controller the
 * axes are still read into the public fields, but nothing is flown.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Vehicles;

namespace Skyhaul.Game.Truck;

/// <summary>
/// Flies the truck from the on-screen controls: the stick asks for a bank and a pitch, any push
/// opens the throttle, steering also yaws, and the speed drag eases off while the stick is held.
/// </summary>
public sealed class AeroplaneUserControl2Axis : Component
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public float maxRollAngle = 80f;
    public float maxPitchAngle = 80f;
    [NotCopied] public float throttle;
    [NotCopied] public float m_Yaw;
    [NotCopied] public AircraftController? m_Aeroplane;
    [NotCopied] public ControlsSwitcher? Cs;
    [NotCopied] public float BrakeFloat;
    [NotCopied] public float roll;
    [NotCopied] public float pitch;
    [NotCopied] public bool airBrakes;

    protected override void OnCreated()
    {
        m_Aeroplane = Object.GetComponent<AircraftController>();
        Cs = Object.GetComponent<ControlsSwitcher>();
    }

    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input;
        roll = input.GetAxis(InputState.Horizontal);
        // The vertical axis is negated unless the player has chosen inverted flight pitch.
        pitch = Options.PlayerOptions.Of(Runtime).InvertFlightPitch ? input.GetAxis(InputState.Vertical) : -input.GetAxis(InputState.Vertical);
        BrakeFloat = input.GetAxis(InputState.Fire1);
        // The air brakes count only at full press; a partly pressed axis leaves them off.
        airBrakes = BrakeFloat == 1f;
        m_Yaw = input.GetAxis(InputState.Horizontal);

        // Throttle follows the size of the pitch push in either direction, so steering sideways
        // alone gives none.
        throttle = airBrakes ? 0f : MathF.Abs(pitch);

        if (m_Aeroplane is null)
            return;
        if (!airBrakes && throttle > 0f)
        {
            // The factor falls by throttle times the step time while above 0.001, and is otherwise
            // set to 0.001.
            m_Aeroplane.DragIncreaseFactor = m_Aeroplane.DragIncreaseFactor > 0.001f
                ? m_Aeroplane.DragIncreaseFactor - throttle * Time.DeltaTime
                : 0.001f;
        }
        else
        {
            m_Aeroplane.DragIncreaseFactor = Cs is { UseExtrnalBoost: true } ? 0.0001f : 0.01f;
        }

        // The difference between the wanted and the present angle, in radians, is the demand. Full
        // stick asks for 80 degrees, about 1.4: a level truck gets the full 1, one already banked
        // to 1.2 only about 0.2.
        var askedRoll = Math.Clamp(roll * maxRollAngle * DegreesToRadians - m_Aeroplane.RollAngle, -1f, 1f);
        var askedPitch = Math.Clamp(pitch * maxPitchAngle * DegreesToRadians - m_Aeroplane.PitchAngle, -1f, 1f);
        m_Aeroplane.Move(askedRoll, askedPitch, m_Yaw, throttle, airBrakes);
    }
}
