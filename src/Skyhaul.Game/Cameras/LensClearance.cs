using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Cameras;

/// <summary>
/// Keeps the follow camera's lens out of walls: when something solid lies between the point the
/// rig looks at and the lens's resting place, the lens comes forward to just in front of it, at
/// once, and goes back out smoothly once the way is clear. Rays from the centre and the corners of
/// the near plane keep the picture clear of a wall seen at a slant too. Loose street furniture on
/// <see cref="IgnoredLayers"/> is looked through, so a lamp post does not make the view jump.
/// </summary>
public sealed class LensClearance : Component
{
    /// <summary>The rig whose target the lens must keep in view.</summary>
    public RCC_Camera? Follow;

    /// <summary>How far the lens keeps in front of what it would hit, in units.</summary>
    public float Margin = 0.35f;

    /// <summary>How fast the lens goes back out once the way is clear, in units per second.</summary>
    public float ReturnSpeed = 8f;

    /// <summary>One bit per layer whose colliders the lens looks through.</summary>
    public int IgnoredLayers;

    /// <summary>The height above the target that the rig looks at; the rays start there.</summary>
    public float FocusHeight = 1f;

    private Vector3 _restLocal;
    private float _reach = float.PositiveInfinity;
    private Camera? _lens;

    /// <summary>How far from the focus the lens stands now, along the line to its resting place.</summary>
    public float Reach => _reach;

    /// <summary>How far the resting place lies from the focus this frame.</summary>
    public float RestReach { get; private set; }

    protected override void OnFirstActivation()
    {
        _restLocal = Transform.LocalPosition;
        _lens = GetComponent<Camera>();
    }

    protected override void OnFrame()
    {
        if (Follow is not { Enabled: true, playerCar: { IsDestroyed: false } target } || Transform.Parent is not { } parent)
            return;
        var focus = target.Transform.Position + (Vector3.UnitY * FocusHeight);
        var rest = parent.TransformPoint(_restLocal);
        var line = rest - focus;
        RestReach = line.Length();
        if (RestReach < 1e-3f)
            return;
        var direction = line / RestReach;
        var clear = ClearReach(focus, direction, RestReach, target.GetComponent<PhysicsBody>());
        _reach = clear < _reach ? clear : Math.Min(clear, _reach + (ReturnSpeed * Time.UnscaledDeltaTime));
        Transform.Position = focus + (direction * _reach);
    }

    /// <summary>The farthest the lens can stand along the line before its near plane meets something solid.</summary>
    private float ClearReach(Vector3 focus, Vector3 direction, float length, PhysicsBody? ignored)
    {
        var world = PhysicsWorld.Of(Runtime);
        var mask = ~IgnoredLayers;
        var (right, up) = NearPlaneHalfExtents();
        var reach = length;
        for (var corner = 0; corner < 5; corner++)
        {
            var offset = corner switch
            {
                0 => Vector3.Zero,
                1 => right + up,
                2 => right - up,
                3 => -right + up,
                _ => -right - up,
            };
            var hit = ignored is null
                ? world.Raycast(focus + offset, direction, length + Margin, out var found, mask)
                : world.RaycastIgnoring(ignored, focus + offset, direction, length + Margin, out found, mask);
            if (hit)
                reach = Math.Min(reach, found.Distance - Margin);
        }
        return Math.Max(0f, reach);
    }

    private (Vector3 Right, Vector3 Up) NearPlaneHalfExtents()
    {
        if (_lens is null)
            return (Vector3.Zero, Vector3.Zero);
        var halfHeight = _lens.NearClip * MathF.Tan(_lens.FieldOfView * MathF.PI / 360f);
        var halfWidth = halfHeight * _lens.Aspect;
        return (Transform.Right * halfWidth, Transform.Up * halfHeight);
    }
}
