using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// A view into the scene from its object's transform, looking along +Z with +Y up. Cameras draw in
/// order of <see cref="Depth"/>, into <see cref="TargetTexture"/> when one is set, else onto the screen.
/// </summary>
/// <remarks>
/// The projection maps the engine's left-handed view space straight onto clip space as OpenGL
/// defines it (x right, y up, depth from -w at the near plane to +w at the far plane), so no axis is
/// mirrored anywhere and front faces keep their counter-clockwise winding on screen.
/// </remarks>
public sealed class Camera : Component
{
    public const int LayerCount = 32;
    public const int AllLayers = ~0;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public bool Orthographic;

    /// <summary>Half the height of the orthographic view, in metres.</summary>
    public float OrthographicSize = 5f;

    public float Depth;

    /// <summary>One bit per layer: a renderer is drawn only when the bit of its object's layer is set.</summary>
    public int CullingMask = AllLayers;

    /// <summary>Per layer, the distance beyond which its renderers are not drawn; 0 means the far plane.</summary>
    public float[] LayerCullDistances = new float[LayerCount];

    public RenderTexture? TargetTexture;

    /// <summary>
    /// How big a thing looks in this camera's picture against how big it looks on screen at the same
    /// distance: 1 on screen, less in a small picture (<see cref="DetailScaleOf"/>). The far meshes and
    /// the drawing distances of <see cref="DetailScaledLayers"/> come that much closer, so that a thing
    /// turns coarse, or goes, at the size in pixels at which it does on screen.
    /// </summary>
    public float DetailDistanceScale = 1f;

    /// <summary>
    /// One bit per layer whose drawing distance comes closer with <see cref="DetailDistanceScale"/>:
    /// those whose things are left out where they grow too small to see. A layer left out where, say,
    /// the fog hides it, or that shows in a small picture as plainly as on screen, keeps its distance.
    /// </summary>
    public int DetailScaledLayers = AllLayers;

    /// <summary>The share of the view drawn this frame; all of it unless a picture is being drawn in parts.</summary>
    public ViewPart DrawnPart = ViewPart.Whole;

    /// <summary>
    /// With <see cref="TargetTexture"/>: the most frames one picture is shown for; 1 draws it every frame.
    /// A kept picture is drawn again at once when the view moves or turns by more than
    /// <see cref="RedrawAfterPixels"/> on it.
    /// </summary>
    public int KeepPictureFrames = 1;

    public float RedrawAfterPixels = 1f;

    private readonly PictureSchedule _schedule = new();

    /// <summary>Whether the camera draws this frame: always onto the screen, by its schedule into a texture.</summary>
    public bool DrawsThisFrame { get; private set; } = true;

    /// <summary>The colour the view is cleared to before drawing: the sky at the horizon.</summary>
    public Color32 ClearColor = new(150, 190, 230);

    /// <summary>When set, a perspective view's sky fades from <see cref="ClearColor"/> at the horizon to this overhead.</summary>
    public Color32? ZenithColor;

    private readonly List<MeshRenderer> _visible = [];
    private Frustum _frustum;
    private Vector3 _passPosition;

    /// <summary>Position in the visual world's list, -1 while not listed.</summary>
    internal int ListIndex { get; set; } = -1;

    /// <summary>The renderers this camera saw in the last visibility pass, in the order they are listed.</summary>
    public IReadOnlyList<MeshRenderer> VisibleRenderers => _visible;

    internal List<MeshRenderer> VisibleList => _visible;

    /// <summary>Which renderers this camera draws with their far mesh.</summary>
    public DetailLevels DetailLevels { get; } = new();

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect => TargetTexture?.Aspect ?? ScreenAspect;

    private float ScreenAspect
    {
        get
        {
            var host = Runtime.Host;
            return host.ScreenHeight > 0 ? (float)host.ScreenWidth / host.ScreenHeight : 1f;
        }
    }

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public Vector2 PixelSize => TargetTexture is { } target
        ? new Vector2(target.Width, target.Height)
        : new Vector2(Runtime.Host.ScreenWidth, Runtime.Host.ScreenHeight);

    /// <summary>World to view space (x right, y up, z forward), for row vectors.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>View space to clip space, for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? OrthographicProjection(OrthographicSize, Aspect, NearClip, FarClip)
        : PerspectiveProjection(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public static Matrix4x4 PerspectiveProjection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var depth = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / depth, 1,
            0, 0, -2f * far * near / depth, 0);
    }

    public static Matrix4x4 OrthographicProjection(float halfHeight, float aspect, float near, float far)
    {
        var depth = far - near;
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -(far + near) / depth, 1);
    }

    /// <summary>
    /// Where a world point lands: x and y from 0 to 1 across the view from its bottom-left corner,
    /// z its distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var inFront = Vector3.Transform(world, ViewMatrix).Z;
        var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, inFront);
    }

    /// <summary>As <see cref="WorldToViewportPoint"/> in pixels from the top-left corner, as touches are given.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        var size = PixelSize;
        return new Vector3(viewport.X * size.X, (1f - viewport.Y) * size.Y, viewport.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0 to 1 from the bottom-left corner).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        Matrix4x4.Invert(ViewProjectionMatrix, out var clipToWorld);
        var x = (viewport.X * 2f) - 1f;
        var y = (viewport.Y * 2f) - 1f;
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), clipToWorld);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), clipToWorld);
        var nearPoint = new Vector3(near.X, near.Y, near.Z) / near.W;
        var farPoint = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (nearPoint, Vector3.Normalize(farPoint - nearPoint));
    }

    /// <summary>
    /// The <see cref="DetailDistanceScale"/> of a picture <paramref name="pictureHeight"/> high filmed
    /// through a lens of <paramref name="fieldOfView"/> degrees, against a screen
    /// <paramref name="screenHeight"/> high seen through one of <paramref name="screenFieldOfView"/>;
    /// at most 1, as a large picture keeps the screen's distances.
    /// </summary>
    public static float DetailScaleOf(float pictureHeight, float fieldOfView, float screenHeight, float screenFieldOfView)
    {
        var picturePixelsPerRadian = pictureHeight / MathF.Tan(fieldOfView * MathF.PI / 360f);
        var screenPixelsPerRadian = screenHeight / MathF.Tan(screenFieldOfView * MathF.PI / 360f);
        return Math.Min(1f, picturePixelsPerRadian / screenPixelsPerRadian);
    }

    /// <summary>The mesh to draw <paramref name="renderer"/> with, its bounds <paramref name="distanceSquared"/> away.</summary>
    public Mesh? MeshFor(MeshRenderer renderer, float distanceSquared) =>
        DetailLevels.MeshFor(renderer, distanceSquared / (DetailDistanceScale * DetailDistanceScale));

    /// <summary>Takes this frame's pose and projection for the visibility tests that follow.</summary>
    internal void BeginVisibilityPass()
    {
        _frustum = Frustum.FromViewProjection(ViewProjectionMatrix);
        _passPosition = Transform.Position;
        _visible.Clear();
        DrawsThisFrame = TargetTexture is null || KeepPictureFrames <= 1 || _schedule.Next(this);
    }

    internal bool Sees(MeshRenderer renderer, in Bounds bounds)
    {
        var layer = renderer.Object.Layer & (LayerCount - 1);
        if ((CullingMask & (1 << layer)) == 0)
            return false;
        var limit = (layer < LayerCullDistances.Length ? LayerCullDistances[layer] : 0f) * Runtime.Host.Display.DrawDistanceScale
            * ((DetailScaledLayers & (1 << layer)) != 0 ? DetailDistanceScale : 1f);
        if (limit > 0f && Vector3.DistanceSquared(bounds.ClosestPoint(_passPosition), _passPosition) > limit * limit)
            return false;
        return _frustum.Intersects(bounds);
    }

    protected internal override void OnActivated() => VisualWorld.Of(Runtime).Add(this);

    protected internal override void OnDeactivated()
    {
        _visible.Clear();
        DetailLevels.Clear();
        _schedule.Reset();
        VisualWorld.Of(Runtime).Remove(this);
    }
}
