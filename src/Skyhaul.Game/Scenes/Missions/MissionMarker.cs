using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;
using Skyhaul.Game.Hud;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>How a minimap marker shows its target.</summary>
public enum MarkShown
{
    /// <summary>Where the target is, inside the map's view.</summary>
    OnTheSpot,

    /// <summary>As a pip at the map's edge pointing the way, for the one target the HUD needle points at.</summary>
    AtTheEdge,

    /// <summary>Not at all: the target lies beyond the map and something else is next.</summary>
    Hidden,
}

/// <summary>
/// Keeps a minimap marker just under the minimap camera, above every roof. Inside the map's view it
/// marks its target where it is. Beyond the view only the target the HUD needle points at still
/// shows, as a pip at the square edge of the map in its direction; a row of far marks pulled in to
/// the edge would read as marks in the blocks, so the others hide until they come into view.
/// </summary>
public sealed class MissionMarker : Component
{
    /// <summary>How far below the minimap camera the marker floats: close under it, so that no tower's roof cuts through it.</summary>
    public float BelowCamera = 3f;

    /// <summary>How far inside the map's edge the tip of the pip lies, so that it shows whole.</summary>
    public float EdgeInset = 6f;

    /// <summary>What the marker stands for; it follows it on the map.</summary>
    public Transform? Target;

    /// <summary>The pip shown at the map's edge, pointing along +Z from its tip at the origin.</summary>
    public Mesh? EdgeMesh;

    private MeshRenderer? _renderer;
    private Mesh? _spotMesh;

    public MarkShown Shown { get; private set; } = MarkShown.Hidden;

    protected override void OnCreated()
    {
        _renderer = GetComponent<MeshRenderer>();
        _spotMesh = _renderer?.Mesh;
    }

    protected override void OnFrame()
    {
        var controller = canvas_handler.instance;
        var map = controller?.MiniMap;
        if (Target is null || map is not { Transform.ChildCount: > 0 })
            return;
        var lens = map.Transform.GetChild(0);
        var eye = lens.Position;
        var camera = lens.Object.GetComponent<Camera>();
        var (halfWidth, halfHeight) = camera is null ? (float.MaxValue, float.MaxValue) : (camera.OrthographicSize * camera.Aspect, camera.OrthographicSize);
        var across = Flat(lens.Right);
        var upTheMap = Flat(lens.Up);
        var offset = Target.Position - eye;
        var x = Vector3.Dot(offset, across);
        var y = Vector3.Dot(offset, upTheMap);
        var underTheLens = eye with { Y = eye.Y - BelowCamera };

        if (MathF.Abs(x) <= halfWidth && MathF.Abs(y) <= halfHeight)
        {
            Show(MarkShown.OnTheSpot, _spotMesh, underTheLens + (across * x) + (upTheMap * y), 0f);
            return;
        }
        if (!IsNeedlesTarget(controller!))
        {
            Show(MarkShown.Hidden, null, underTheLens, 0f);
            return;
        }
        var toEdge = MathF.Min(
            x == 0f ? float.MaxValue : (halfWidth - EdgeInset) / MathF.Abs(x),
            y == 0f ? float.MaxValue : (halfHeight - EdgeInset) / MathF.Abs(y));
        var outwards = (across * x) + (upTheMap * y);
        Show(MarkShown.AtTheEdge, EdgeMesh ?? _spotMesh, underTheLens + (outwards * toEdge), MathF.Atan2(outwards.X, outwards.Z));
    }

    private bool IsNeedlesTarget(canvas_handler controller) =>
        MissionTargets.TryFind(controller, out _, out _, out var place) && place == Target!.Object;

    private void Show(MarkShown shown, Mesh? mesh, Vector3 at, float headingRadians)
    {
        Shown = shown;
        if (_renderer is not null)
        {
            _renderer.Enabled = shown != MarkShown.Hidden;
            if (mesh is not null)
                _renderer.Mesh = mesh;
        }
        Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingRadians));
    }

    private static Vector3 Flat(Vector3 direction)
    {
        var flat = direction with { Y = 0f };
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
