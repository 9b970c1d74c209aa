using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;
using Skyhaul.Game.Truck;
using Bounds = Skyhaul.Engine.Visuals.Bounds;

namespace Skyhaul.Game.Cameras;

/// <summary>
/// Keeps the follow camera's lens out of walls: when something solid lies between the point the
/// rig looks at and the lens's resting place, the lens comes forward to just in front of it, at
/// once, and goes back out smoothly once the way is clear. Rays from the centre and the corners of
/// the near plane keep the picture clear of a wall seen at a slant too. Loose street furniture on
/// <see cref="IgnoredLayers"/> is looked through, so a lamp post does not make the view jump.
/// With the truck backed against a wall, in front of the wall would be inside the truck: the lens
/// then rises over the truck on a steeper line and looks down at it, until the way behind is clear.
/// The truck's drawn body is kept clear by its box rather than its colliders, which lie inside it:
/// while the camera follows a passenger walking beside the truck, a line that would end inside the
/// body stops in front of it, or, from a passenger standing at the body, reaches past it.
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

    /// <summary>The least room for the lens in front of a figure on foot, whose body the truck's box does not cover.</summary>
    public float MinimumReachOnFoot = 1.5f;

    /// <summary>How far up from the resting line, in degrees, the steeper lines rise, nearest first.</summary>
    private static readonly float[] Rises = [35f, 60f, 85f];

    private Vector3 _restLocal;
    private Quaternion _restLocalRotation;
    private float _rise;
    private float _reach = float.PositiveInfinity;
    private Camera? _lens;
    private readonly List<MeshRenderer> _drawn = [];

    /// <summary>How far from the focus the lens stands now, along the line to its resting place.</summary>
    public float Reach => _reach;

    /// <summary>How far the resting place lies from the focus this frame.</summary>
    public float RestReach { get; private set; }

    protected override void OnFirstActivation()
    {
        _restLocal = Transform.LocalPosition;
        _restLocalRotation = Transform.LocalRotation;
        _lens = GetComponent<Camera>();
        // A new target moves the rig within the frame; the lens is placed again before it is drawn.
        if (Follow is not null)
            Follow.TargetPlaced += Place;
    }

    protected override void OnDestroyed()
    {
        if (Follow is not null)
            Follow.TargetPlaced -= Place;
    }

    protected override void OnFrame() => Place();

    private void Place()
    {
        if (Follow is not { Enabled: true, playerCar: { IsDestroyed: false } target } || Transform.Parent is not { } parent)
            return;
        var focus = target.Transform.Position + (Vector3.UnitY * FocusHeight);
        var rest = parent.TransformPoint(_restLocal);
        var line = rest - focus;
        RestReach = line.Length();
        if (RestReach < 1e-3f)
            return;
        var truck = canvas_handler.instance?.Player is { IsDestroyed: false } player ? player : null;
        var obstacle = DrawnBody(truck ?? target);
        var body = (truck ?? target).GetComponent<PhysicsBody>();
        var minimum = truck is null || truck == target ? MinimumReach : MinimumReachOnFoot;
        var direction = line / RestReach;
        var clear = Room(focus, direction, body, obstacle, out var floor);
        // Back on the resting line only with room to spare, so the view does not flip at the edge.
        var rise = clear >= minimum + (_rise > 0f ? 0.5f : 0f) ? 0f : SteeperRise(focus, direction, body, obstacle, minimum, ref clear, ref floor);
        if (rise != _rise)
        {
            _rise = rise;
            _reach = clear;
            if (rise == 0f)
                Transform.LocalRotation = _restLocalRotation;
        }
        direction = Rise(direction, rise);
        _reach = clear < _reach ? clear : Math.Min(clear, _reach + (ReturnSpeed * Time.UnscaledDeltaTime));
        // Coming back out smoothly must not pass through the truck's body on the way.
        _reach = Math.Max(_reach, floor);
        Transform.Position = focus + (direction * _reach);
        if (rise > 0f)
            Transform.Rotation = Skyhaul.Engine.Scene.Transform.LookRotation(-direction, Vector3.UnitY);
    }

    /// <summary>The first steeper line with room for the lens outside the truck, or the roomiest; its reach in <paramref name="clear"/>.</summary>
    private float SteeperRise(Vector3 focus, Vector3 direction, PhysicsBody? body, Obstacle obstacle, float minimum, ref float clear, ref float floor)
    {
        var best = 0f;
        foreach (var rise in Rises)
        {
            var reach = Room(focus, Rise(direction, rise), body, obstacle, out var beyond);
            if (reach <= clear)
                continue;
            (best, clear, floor) = (rise, reach, beyond);
            if (reach >= minimum)
                break;
        }
        return best;
    }

    /// <summary>
    /// How far along the line the lens may stand, clear of walls and outside the truck's drawn body, or
    /// 0 when the line gives it no such place; <paramref name="floor"/> is the least reach that leaves
    /// the body when the focus lies within it.
    /// </summary>
    private float Room(Vector3 focus, Vector3 direction, PhysicsBody? body, Obstacle obstacle, out float floor)
    {
        floor = 0f;
        var reach = ClearReach(focus, direction, RestReach, body);
        if (obstacle.Box is not { } box)
            return reach;
        var from = Vector3.Transform(focus, obstacle.ToLocal);
        var along = Vector3.TransformNormal(direction, obstacle.ToLocal);
        if (!Crossing(from, along, box, out var enter, out var exit) || exit <= 0f)
            return reach;
        if (enter > 0f)
            return Math.Min(reach, enter);
        if (reach < exit)
            return 0f;
        floor = exit;
        return reach;
    }

    /// <summary>Where a ray enters and leaves a box, as distances along it (the slab test).</summary>
    private static bool Crossing(Vector3 from, Vector3 along, Bounds box, out float enter, out float exit)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var (start, step, low, high) = axis switch
            {
                0 => (from.X, along.X, box.Min.X, box.Max.X),
                1 => (from.Y, along.Y, box.Min.Y, box.Max.Y),
                _ => (from.Z, along.Z, box.Min.Z, box.Max.Z),
            };
            if (MathF.Abs(step) < 1e-8f)
            {
                if (start < low || start > high)
                    return false;
                continue;
            }
            var (a, b) = ((low - start) / step, (high - start) / step);
            enter = MathF.Max(enter, MathF.Min(a, b));
            exit = MathF.Min(exit, MathF.Max(a, b));
        }
        return enter <= exit;
    }

    /// <summary>The truck's drawn body as a box in its own axes, grown by the room the lens keeps from it.</summary>
    private Obstacle DrawnBody(SceneObject vehicle)
    {
        if (vehicle.GetComponent<ControlsSwitcher>() is null || !Matrix4x4.Invert(vehicle.Transform.LocalToWorld, out var toLocal))
            return default;
        vehicle.GetComponentsInChildren(_drawn);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var renderer in _drawn)
        {
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh)
                continue;
            var placed = Bounds.Transformed(new Bounds(mesh.BoundsMin, mesh.BoundsMax), renderer.Transform.LocalToWorld * toLocal);
            min = Vector3.Min(min, placed.Min);
            max = Vector3.Max(max, placed.Max);
        }
        if (min.X > max.X)
            return default;
        var (right, up) = NearPlaneHalfExtents();
        var room = new Vector3(Margin + (right + up).Length());
        return new Obstacle(new Bounds(min - room, max + room), toLocal);
    }

    private readonly record struct Obstacle(Bounds? Box, Matrix4x4 ToLocal);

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
