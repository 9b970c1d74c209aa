namespace Skyhaul.Engine.Visuals;

/// <summary>The limb ends an <see cref="Animator"/> can pin with inverse kinematics.</summary>
public enum IkGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
