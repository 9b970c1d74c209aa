/*
 * Poses a driver figure through the animator's IK and turns its hands with the steering. OnCreated
 * finds the animator, the hands' rest rotation and the truck's CarUserControl; OnFrame reads the
 * steering from that control and turns the hands and wheel, or eases them back to rest; OnIkPass
 * then pins hands and feet to their target objects. When the component is copied, OnCopied
 * rebuilds the targets so that they belong to the copy.
 */
using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Truck;

/// <summary>
/// Keeps the driver's hands on the wheel and feet on the pedals, and turns the hands and the wheel
/// with the steering so the driver is seen to steer.
/// </summary>
public sealed class CarDriverHandler : Component
{
    public sealed class IKPointsClass
    {
        public SceneObject? RightHand;
        public SceneObject? LeftHand;
        public SceneObject? RightFoot;
        public SceneObject? LeftFoot;
    }

    private const float SteeringDeadZone = 0.2f;

    public float Sensitivity = 5f;
    public float HandleTurnLimit = 0.2f;
    public IKPointsClass IKPoints = new();
    public bool IkActive;
    public SceneObject? hands;
    public SceneObject? SteeringWheel;
    [NotCopied] public float rotateAmount;
    private Animator? animator;
    private Quaternion startHandsRot = Quaternion.Identity;
    private CarUserControl? userInput;

    internal Quaternion StartHandsRot => startHandsRot;

    protected override void OnCreated()
    {
        animator = Object.GetComponent<Animator>();
        if (hands is not null)
            startHandsRot = hands.Transform.LocalRotation;
        // Searched from the root of the hierarchy, inactive objects included, because the control
        // need not sit on the driver's own object.
        userInput = Object.Transform.Root.Object.GetComponentInChildren<CarUserControl>(includeInactive: true);
    }

    protected override void OnCopied(Component source, ICopyMap map)
    {
        var original = ((CarDriverHandler)source).IKPoints;
        // The copy gets a holder of its own with each target mapped; sharing the source's holder
        // would pin this driver to the source's objects.
        IKPoints = new IKPointsClass
        {
            RightHand = Remap(original.RightHand, map),
            LeftHand = Remap(original.LeftHand, map),
            RightFoot = Remap(original.RightFoot, map),
            LeftFoot = Remap(original.LeftFoot, map),
        };
    }

    private static SceneObject? Remap(SceneObject? target, ICopyMap map) => target is null ? null : map.Map(target);

    protected override void OnFrame()
    {
        if (userInput is null || hands is null)
            return;
        var steering = userInput.h;
        if (steering > SteeringDeadZone || steering < -SteeringDeadZone)
        {
            // The limit compares quaternion Z components, not angles. For a plain turn about Z
            // from an unrotated start, 0.2 is the sine of half the angle, so turning stops at
            // about 23 degrees.
            if (MathF.Abs(hands.Transform.LocalRotation.Z - startHandsRot.Z) < HandleTurnLimit)
            {
                var k = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
                // At full steering, sensitivity 5 and a frame of 0.02 s, k is 0.2 and the turn is
                // 1 * 5 * -2 * 0.2 = -2.
                rotateAmount = steering * Sensitivity * -2f * k;
                hands.Transform.Rotate(new Vector3(0, 0, rotateAmount));
                SteeringWheel?.Transform.Rotate(new Vector3(0, 0, rotateAmount));
            }
            return;
        }
        // Each frame covers a share of the way left, 10 percent at 0.02 s, so the return slows as
        // it nears rest; frames of 0.2 s or longer finish it at once.
        var t = Time.DeltaTime * 5f;
        hands.Transform.LocalRotation = Nlerp(hands.Transform.LocalRotation, startHandsRot, t);
        if (SteeringWheel is not null)
            SteeringWheel.Transform.LocalRotation = Nlerp(SteeringWheel.Transform.LocalRotation, startHandsRot, t);
    }

    protected override void OnIkPass(int layer)
    {
        if (animator is not { Enabled: true })
            return;
        // The weights are written before the early return below, so switching IkActive off hands
        // the limbs back to the animation.
        var weight = IkActive ? 1f : 0f;
        foreach (var goal in Goals)
        {
            animator.SetIkPositionWeight(goal, weight);
            animator.SetIkRotationWeight(goal, weight);
        }
        if (!IkActive)
            return;
        Pin(IkGoal.RightHand, IKPoints.RightHand);
        Pin(IkGoal.LeftHand, IKPoints.LeftHand);
        Pin(IkGoal.RightFoot, IKPoints.RightFoot);
        Pin(IkGoal.LeftFoot, IKPoints.LeftFoot);
    }

    /// <summary>
    /// These must be the same goals that OnIkPass pins, or a limb would be pinned without its
    /// weight being set.
    /// </summary>
    private static readonly IkGoal[] Goals = [IkGoal.RightHand, IkGoal.LeftHand, IkGoal.RightFoot, IkGoal.LeftFoot];

    private void Pin(IkGoal goal, SceneObject? target)
    {
        if (target is null || animator is null)
            return;
        animator.SetIkPosition(goal, target.Transform.Position);
        animator.SetIkRotation(goal, target.Transform.Rotation);
    }

    public void FncResetHandsRot()
    {
        if (hands is not null)
            hands.Transform.LocalRotation = startHandsRot;
    }

    /// <summary>Normalised linear blend, with the factor clamped to [0, 1] and the short way round.</summary>
    internal static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // A quaternion and its negative are the same rotation; negating one when the dot product
        // is negative keeps the blend from going the long way.
        if (Quaternion.Dot(from, to) < 0f)
            to = -to;
        return Quaternion.Normalize(Quaternion.Lerp(from, to, t));
    }
}
