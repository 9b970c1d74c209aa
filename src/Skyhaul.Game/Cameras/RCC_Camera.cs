/*
 * Runs the chase view in two loops that feed each other. SetPlayerCar snaps the rig onto a target,
 * after which OnPhysicsStep places it and derives targetFieldOfView from speed, while OnFrame
 * smooths speed and eases the lens towards that goal. Both loops idle unless IsFollowing holds.
 * The CamRotateAround found among the children decides when the pivot may recentre.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Cameras;

/// <summary>
/// Trails the truck from behind and above with damped heading and height, looks just above it,
/// widens the view with speed, and swings the orbit pivot back once the player stops dragging.
/// </summary>
public sealed class RCC_Camera : Component
{
    public SceneObject? pivot;
    public float TPSDistance = 6f;
    public float TPSHeight = 1.5f;
    public float TPSHeightDamping = 5f;
    public float TPSRotationDamping = 3f;
    public float TPSMinimumFOV = 50f;
    public float TPSMaximumFOV = 60f;
    [NotCopied] public float targetFieldOfView = 60f;
    [NotCopied] public float speed;
    [NotCopied] public SceneObject? playerCar;
    [NotCopied] public PhysicsBody? playerRigid;
    private CamRotateAround? _camRotateAround;
    private Camera? cam;

    internal Camera? Cam => cam;

    /// <summary>Raised once the rig stands on a new target, before any step has moved it behind.</summary>
    internal event Action? TargetPlaced;

    protected override void OnCreated()
    {
        cam = Object.GetComponentInChildren<Camera>(includeInactive: true);
        _camRotateAround = Object.GetComponentInChildren<CamRotateAround>(includeInactive: true);
    }

    public void SetPlayerCar(SceneObject target)
    {
        playerCar = target;
        GetPlayerCar();
    }

    public void GetPlayerCar()
    {
        if (playerCar is null)
            return;
        // A target without a PhysicsBody still gets the rig placed on it, but IsFollowing then
        // stays false and the rig does not trail it.
        playerRigid = playerCar.GetComponent<PhysicsBody>();
        Transform.Position = playerCar.Transform.Position;
        // Starting from the target's own heading, pitched by 10 degrees, spares the damped steps a
        // long swing round from the previous target.
        Transform.Rotation = playerCar.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathF.PI / 180f);
        TargetPlaced?.Invoke();
    }

    /// <summary>
    /// A missing CamRotateAround also fails this test, so the rig needs one in its children to
    /// follow at all. The null-forgiving uses in both loops rely on this check.
    /// </summary>
    private bool IsFollowing =>
        playerCar is { IsDestroyed: false } && playerRigid is { IsDestroyed: false } && _camRotateAround is { FreeRotateCam: false };

    protected override void OnFrame()
    {
        if (!IsFollowing)
            return;
        var localVelocity = playerCar!.Transform.InverseTransformDirection(playerRigid!.Velocity);
        speed += (localVelocity.Z / 3.6f - speed) * Math.Clamp(3f * Time.DeltaTime, 0f, 1f);
        if (cam is not null)
            cam.FieldOfView += (targetFieldOfView - cam.FieldOfView) * Math.Clamp(5f * Time.DeltaTime, 0f, 1f);
    }

    protected override void OnPhysicsStep()
    {
        if (!IsFollowing)
            return;
        var dt = Time.DeltaTime;
        // With the default limits the goal is 55 at rest, 60 at a speed of 125 and 65 from 250
        // upwards; the absolute value makes reversing widen the view too.
        targetFieldOfView = TPSMinimumFOV + (TPSMaximumFOV - TPSMinimumFOV) * Math.Min(MathF.Abs(speed) / 250f, 1f) + 5f;
        // An inactive target leaves the rig where it stands, though the field of view goal has
        // already been updated.
        if (!playerCar!.ActiveInScene)
            return;

        var target = playerCar.Transform;
        var wantedHeading = target.EulerAnglesWorld.Y;
        var wantedHeight = target.Position.Y + TPSHeight;
        var currentHeading = Transform.EulerAnglesWorld.Y;
        var currentHeight = Transform.Position.Y;

        // Going from 350 to 10 degrees turns by +20, not -340; damping 3 at a 0.02 s step takes
        // 0.06 of that, giving 351.2.
        var heading = currentHeading + ShortestTurn(wantedHeading - currentHeading) * Math.Clamp(TPSRotationDamping * dt, 0f, 1f);
        var height = currentHeight + (wantedHeight - currentHeight) * Math.Clamp(TPSHeightDamping * dt, 0f, 1f);

        var headingRadians = heading * MathF.PI / 180f;
        var back = new Vector3(MathF.Sin(headingRadians), 0f, MathF.Cos(headingRadians)) * TPSDistance;
        var placed = target.Position - back;
        // Only the level offset comes from the heading; the height is damped separately, so its
        // lag does not change the level distance behind the target.
        Transform.Position = placed with { Y = height };
        Transform.LookAt(target.Position + Vector3.UnitY);

        if (_camRotateAround!.FreeRotateCam || _camRotateAround.TouchRotate || pivot is null)
            return;
        // The pivot eases back to its rest pose under the rig, a tenth of the way per 0.02 s step.
        var k = Math.Clamp(5f * dt, 0f, 1f);
        pivot.Transform.LocalPosition += (Vector3.Zero - pivot.Transform.LocalPosition) * k;
        pivot.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(pivot.Transform.LocalRotation, Quaternion.Identity, k));
    }

    /// <summary>The difference of two headings as the short way round, in (-180, 180].</summary>
    internal static float ShortestTurn(float degrees)
    {
        // Flooring wraps negative angles as well: -340 becomes 20, while 200 stays 200 and is
        // returned as -160.
        var d = degrees - 360f * MathF.Floor(degrees / 360f);
        d = Math.Clamp(d, 0f, 360f);
        return d > 180f ? d - 360f : d;
    }
}
