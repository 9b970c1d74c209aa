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
/// With the truck backed against a wall, in front of the wall would be inside the truck: the lens
/// then rises over the truck on a steeper line and looks down at it, until the way behind is clear.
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

    /// <summary>Nearer the focus than this the lens would be inside the truck, so it takes a steeper line.</summary>
    public float MinimumReach = 3.5f;

    /// <summary>How far up from the resting line, in degrees, the steeper lines rise, nearest first.</summary>
    private static readonly float[] Rises = [35f, 60f, 85f];

    private Vector3 _restLocal;
    private Quaternion _restLocalRotation;
    private float _rise;
    private float _reach = float.PositiveInfinity;
    private Camera? _lens;

    /// <summary>How far from the focus the lens stands now, along the line to its resting place.</summary>
    public float Reach => _reach;

    /// <summary>How far the resting place lies from the focus this frame.</summary>
    public float RestReach { get; private set; }

    protected override void OnFirstActivation()
    {
        _restLocal = Transform.LocalPosition;
        _restLocalRotation = Transform.LocalRotation;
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
        var body = target.GetComponent<PhysicsBody>();
        var direction = line / RestReach;
        var clear = ClearReach(focus, direction, RestReach, body);
        // Back on the resting line only with room to spare, so the view does not flip at the edge.
        var rise = clear >= MinimumReach + (_rise > 0f ? 0.5f : 0f) ? 0f : SteeperRise(focus, direction, body, ref clear);
        if (rise != _rise)
        {
            _rise = rise;
            _reach = clear;
            if (rise == 0f)
                Transform.LocalRotation = _restLocalRotation;
        }
        direction = Rise(direction, rise);
        _reach = clear < _reach ? clear : Math.Min(clear, _reach + (ReturnSpeed * Time.UnscaledDeltaTime));
        Transform.Position = focus + (direction * _reach);
        if (rise > 0f)
            Transform.Rotation = Skyhaul.Engine.Scene.Transform.LookRotation(-direction, Vector3.UnitY);
    }

    /// <summary>The first steeper line with room for the lens outside the truck, or the roomiest; its reach in <paramref name="clear"/>.</summary>
    private float SteeperRise(Vector3 focus, Vector3 direction, PhysicsBody? body, ref float clear)
    {
        var best = 0f;
        foreach (var rise in Rises)
        {
            var reach = ClearReach(focus, Rise(direction, rise), RestReach, body);
            if (reach <= clear)
                continue;
            (best, clear) = (rise, reach);
            if (reach >= MinimumReach)
                break;
        }
        return best;
    }

    /// <summary><paramref name="direction"/> turned up towards the vertical by <paramref name="degrees"/>, keeping its heading.</summary>
    private static Vector3 Rise(Vector3 direction, float degrees)
    {
        if (degrees <= 0f)
            return direction;
        var level = direction with { Y = 0f };
        if (level.LengthSquared() < 1e-6f)
            return direction;
        level = Vector3.Normalize(level);
        var elevation = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) + (degrees * MathF.PI / 180f);
        elevation = MathF.Min(elevation, 85f * MathF.PI / 180f);
        return (level * MathF.Cos(elevation)) + (Vector3.UnitY * MathF.Sin(elevation));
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
