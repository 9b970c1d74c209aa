using System.Numerics;
using Raylib_cs;
using Skyhaul.Engine;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Visuals;
using EngineCamera = Skyhaul.Engine.Visuals.Camera;
using EngineMaterial = Skyhaul.Engine.Visuals.Material;
using EngineRenderTexture = Skyhaul.Engine.Visuals.RenderTexture;
using Mesh = Skyhaul.Engine.Visuals.Mesh;

namespace Skyhaul.Desktop.Rendering;

/// <summary>
/// Draws a frame: every enabled camera in depth order (cameras with a render texture into it), each
/// with its solid meshes, blob shadows, water and world layers; then, over the screen, the screen
/// layers. The shader is bound once per pass and each mesh is one draw call.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private const int ShadowSegments = 12;
    private const float ShadowCore = 0.6f;

    /// <summary>
    /// Depth of the sky in the screen's drawing space, which maps -1 onto the far plane: a millionth
    /// in front of it, behind anything a camera draws short of its last few metres.
    /// </summary>
    private const float SkyDepth = -0.999999f;
    private static readonly Color ShadowCentre = new(0, 0, 0, 120);
    private static readonly Color ShadowRim = new(0, 0, 0, 0);

    // OpenGL's blend factors and equation, as rlgl takes them.
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSourceAlpha = 0x0302;
    private const int GlOneMinusSourceAlpha = 0x0303;
    private const int GlAdd = 0x8006;

    private readonly Runtime _runtime;
    private readonly VisualWorld _world;
    private readonly LitShader _shader = LitShader.Solid();
    private readonly LitShader _bandedShader = LitShader.Banded();
    private readonly LitShader _waterShader = LitShader.Water();
    private readonly GpuMeshes _meshes = new();
    private readonly List<IWorldLayer> _worldLayers = [];
    private readonly List<IScreenLayer> _screenLayers = [];
    private readonly List<MeshRenderer> _water = [];
    private readonly List<EngineRenderTexture> _texturesToPrepare = [];
    private readonly DrawList _opaque = new();
    private readonly DrawList _banded = new();
    private readonly Vector2[] _shadowRing = new Vector2[ShadowSegments + 1];

    // The view volume of the camera being drawn, for drawing only the sections of a mesh it may see.
    private Frustum _frustum;

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _world = VisualWorld.Of(runtime);
        for (var i = 0; i <= ShadowSegments; i++)
        {
            var angle = MathF.Tau * i / ShadowSegments;
            _shadowRing[i] = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        }
        runtime.Services.Set(this);
        runtime.Services.Set(RenderTextures);
        runtime.Scenes.Loaded += OnSceneLoaded;
    }

    public GpuRenderTextures RenderTextures { get; } = new();

    private readonly Fog _noFog = new() { Enabled = false };

    // The scene's fog, unless the player has turned fog off.
    private Fog PlayerFog => _runtime.Host.Display.Fog ? _world.Fog : _noFog;

    /// <summary>Draw calls of the last frame, the meshes' and those the layers reported.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Triangles the meshes of the last frame sent to the graphics card (the layers' not counted).</summary>
    public int TrianglesLastFrame { get; private set; }

    private int _drawCalls;
    private int _triangles;
    private bool _disposed;
    private bool _preloadDue;

    public void Add(IWorldLayer layer) => _worldLayers.Add(layer);

    public void Remove(IWorldLayer layer) => _worldLayers.Remove(layer);

    public void Add(IScreenLayer layer)
    {
        var index = 0;
        while (index < _screenLayers.Count && _screenLayers[index].Order <= layer.Order)
            index++;
        _screenLayers.Insert(index, layer);
    }

    public void Remove(IScreenLayer layer) => _screenLayers.Remove(layer);

    /// <summary>For layers that draw on their own: adds their draw calls to the frame's count.</summary>
    public void CountDrawCalls(int count) => _drawCalls += count;

    public void Draw()
    {
        if (_preloadDue)
            PreloadMeshes();
        _drawCalls = 0;
        _triangles = 0;
        var cameras = _world.Cameras;
        var drewScreen = false;
        // Render-texture cameras first, so the screen cameras and the UI can show their pictures.
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is not null)
                DrawCamera(cameras[i]);
        }
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is null)
            {
                DrawCamera(cameras[i]);
                drewScreen = true;
            }
        }
        if (!drewScreen)
            Raylib.ClearBackground(Color.Black);

        for (var i = 0; i < _screenLayers.Count; i++)
            _screenLayers[i].Draw();

        _meshes.EndFrame(_world.Renderers);
        RenderTextures.EndFrame();
        DrawCallsLastFrame = _drawCalls;
        TrianglesLastFrame = _triangles;
    }

    private void OnSceneLoaded() => _preloadDue = true;

    /// <summary>
    /// Uploads every mesh of the new scene, those of inactive templates too, so that the first sight
    /// of a far tile or the first truck on the road does not stall its frame on the upload; and makes
    /// the render textures the scene asked to have ready.
    /// </summary>
    private void PreloadMeshes()
    {
        _world.TakeTexturesToPrepare(_texturesToPrepare);
        foreach (var texture in _texturesToPrepare)
            RenderTextures.TargetOf(texture);
        _texturesToPrepare.Clear();
        _preloadDue = false;
        _meshes.LetGoOfPreloaded();
        foreach (var sceneObject in _runtime.AllObjects(includeInactive: true))
        {
            var components = sceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is MeshRenderer { Mesh: { } mesh } renderer)
                {
                    _meshes.Preload(mesh);
                    if (renderer.FarMesh is { } far)
                        _meshes.Preload(far);
                }
            }
        }
        Rlgl.DisableVertexArray();
    }

    private void DrawCamera(EngineCamera camera)
    {
        if (!camera.IsActiveAndEnabled || !camera.DrawsThisFrame)
            return;
        var target = camera.TargetTexture;
        if (target is not null)
            Raylib.BeginTextureMode(RenderTextures.TargetOf(target));

        var part = camera.DrawnPart;
        if (part.IsFirst)
        {
            var clear = camera.ClearColor;
            Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, clear.A));
        }
        BlendOver(intoTexture: target is not null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var viewProjection = camera.ViewProjectionMatrix;
        var eye = camera.Transform.Position;
        _frustum = Frustum.FromViewProjection(viewProjection);
        DrawMeshes(camera, viewProjection, eye);
        if (part.IsLast)
        {
            // Behind every part's meshes, which the picture's depth buffer holds by now.
            DrawSkyGradient(camera);
            DrawShadows(camera, viewProjection);
            DrawWater(viewProjection, eye);
            for (var i = 0; i < _worldLayers.Count; i++)
                _worldLayers[i].Draw(camera);
        }
        _water.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();

        if (target is not null)
        {
            Raylib.EndTextureMode();
            BlendOver(intoTexture: false);
        }
    }

    /// <summary>
    /// Blends see-through surfaces (water, blob shadows) over what is drawn. Into a texture they leave
    /// its alpha as cleared: the UI blends the picture by that alpha again, and the water would let
    /// whatever lies behind the picture show through.
    /// </summary>
    private static void BlendOver(bool intoTexture)
    {
        if (!intoTexture)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            return;
        }
        Rlgl.SetBlendFactorsSeparate(GlSourceAlpha, GlOneMinusSourceAlpha, GlZero, GlOne, GlAdd, GlAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Fades the sky from the horizon colour up to the zenith colour, above where the horizon lies on
    /// screen. It is drawn after the solid meshes, just in front of the far plane, so that the depth
    /// test spares the rasteriser the sky behind them: it only fills what they left clear.
    /// </summary>
    private static void DrawSkyGradient(EngineCamera camera)
    {
        if (camera.ZenithColor is not { } zenith || camera.Orthographic)
            return;
        var size = camera.PixelSize;
        var forward = camera.Transform.Forward;
        var level = new Vector3(forward.X, 0f, forward.Z);
        float horizon;
        if (level.LengthSquared() < 1e-6f)
        {
            horizon = forward.Y > 0 ? size.Y : 0f;
        }
        else
        {
            var far = camera.Transform.Position + (Vector3.Normalize(level) * camera.FarClip);
            horizon = Math.Clamp(camera.WorldToScreenPoint(far).Y, 0f, size.Y);
        }
        if (horizon < 1f)
            return;
        var clear = camera.ClearColor;
        var width = (int)size.X;
        var bottom = (int)MathF.Ceiling(horizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Wound as Raylib winds its rectangles, so that back-face culling keeps it.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(0f, 0f, SkyDepth);
        Rlgl.Color4ub(clear.R, clear.G, clear.B, clear.A);
        Rlgl.Vertex3f(0f, bottom, SkyDepth);
        Rlgl.Vertex3f(width, bottom, SkyDepth);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(width, 0f, SkyDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawMeshes(EngineCamera camera, Matrix4x4 viewProjection, Vector3 eye)
    {
        SortOpaqueNearestFirst(camera, eye);
        DrawPass(_opaque, _shader, viewProjection, eye);
        // The far tiles whose facades paint their bands per pixel lie behind the near ones, so drawing
        // them last, with their own shader bound once, costs the depth test nothing.
        DrawPass(_banded, _bandedShader, viewProjection, eye);
    }

    private void DrawPass(DrawList list, LitShader shader, Matrix4x4 viewProjection, Vector3 eye)
    {
        if (list.Count == 0)
            return;
        shader.Begin(viewProjection, eye, _world.Sun, PlayerFog);
        EngineMaterial? current = null;
        for (var i = 0; i < list.Count; i++)
        {
            var (renderer, mesh) = list.Items[i];
            DrawOne(shader, mesh, renderer.Material ?? EngineMaterial.WhiteLit, renderer.Transform.LocalToWorld, ref current);
        }
        list.Clear();
        Rlgl.DisableVertexArray();
        LitShader.End();
    }

    /// <summary>
    /// Puts the solid renderers nearest first, so that the depth test spares the rasteriser the pixels
    /// hidden behind them, each with the mesh its distance calls for; the water goes aside for later.
    /// </summary>
    private void SortOpaqueNearestFirst(EngineCamera camera, Vector3 eye)
    {
        var visible = camera.VisibleRenderers;
        var part = camera.DrawnPart;
        _water.Clear();
        for (var i = 0; i < visible.Count; i++)
        {
            var renderer = visible[i];
            // A callback of this frame's visibility pass may have switched it off since.
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is null)
                continue;
            if (renderer.Material?.Shading == Shading.TransparentWater)
            {
                _water.Add(renderer);
                continue;
            }
            if (!part.Includes(i))
                continue;
            var distanceSquared = Vector3.DistanceSquared(renderer.WorldBounds.ClosestPoint(eye), eye);
            var mesh = camera.MeshFor(renderer, distanceSquared)!;
            (mesh.HasBands ? _banded : _opaque).Add(renderer, mesh, distanceSquared);
        }
        _opaque.SortByDistance();
        _banded.SortByDistance();
    }

    private void DrawWater(Matrix4x4 viewProjection, Vector3 eye)
    {
        if (_water.Count == 0)
            return;
        Rlgl.DisableDepthMask();
        _waterShader.Begin(viewProjection, eye, _world.Sun, PlayerFog);
        EngineMaterial? current = null;
        foreach (var renderer in _water)
            DrawOne(_waterShader, renderer.Mesh!, renderer.Material!, renderer.Transform.LocalToWorld, ref current);
        Rlgl.DisableVertexArray();
        LitShader.End();
        Rlgl.EnableDepthMask();
    }

    private void DrawOne(LitShader shader, Mesh mesh, EngineMaterial material, Matrix4x4 localToWorld, ref EngineMaterial? current)
    {
        var indexCount = _meshes.Bind(mesh);
        if (indexCount == 0)
            return;
        if (!ReferenceEquals(material, current))
        {
            shader.SetMaterial(material);
            current = material;
        }
        shader.SetModel(localToWorld);
        if (mesh.Sections.IsEmpty)
        {
            GpuMeshes.DrawBound(indexCount);
            _drawCalls++;
            _triangles += indexCount / 3;
            return;
        }
        foreach (var (firstIndex, count) in mesh.VisibleRuns(_frustum, localToWorld))
        {
            GpuMeshes.DrawBound(firstIndex, count);
            _drawCalls++;
            _triangles += count / 3;
        }
    }

    /// <summary>Soft dark discs on the ground under the renderers that ask for one, batched into one draw.</summary>
    private void DrawShadows(EngineCamera camera, Matrix4x4 viewProjection)
    {
        var visible = camera.VisibleRenderers;
        var any = false;
        for (var i = 0; i < visible.Count && !any; i++)
            any = visible[i].CastsBlobShadow;
        if (!any)
            return;

        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < visible.Count; i++)
        {
            var renderer = visible[i];
            if (!renderer.CastsBlobShadow || !renderer.IsActiveAndEnabled)
                continue;
            var bounds = renderer.WorldBounds;
            var centre = bounds.Center;
            var y = bounds.Min.Y + 0.04f;
            // An ellipse around the footprint's corners, dark in the middle and fading out at its rim.
            var radius = new Vector2(bounds.Extents.X, bounds.Extents.Z) * 1.45f;
            for (var s = 0; s < ShadowSegments; s++)
            {
                // Wound counter-clockwise seen from above, so the disc faces up through back-face culling.
                var a = _shadowRing[s];
                var b = _shadowRing[s + 1];
                var innerA = new Vector2(centre.X + (a.X * radius.X * ShadowCore), centre.Z + (a.Y * radius.Y * ShadowCore));
                var innerB = new Vector2(centre.X + (b.X * radius.X * ShadowCore), centre.Z + (b.Y * radius.Y * ShadowCore));
                var outerA = new Vector2(centre.X + (a.X * radius.X), centre.Z + (a.Y * radius.Y));
                var outerB = new Vector2(centre.X + (b.X * radius.X), centre.Z + (b.Y * radius.Y));
                ShadowVertex(centre.X, y, centre.Z, ShadowCentre);
                ShadowVertex(innerB.X, y, innerB.Y, ShadowCentre);
                ShadowVertex(innerA.X, y, innerA.Y, ShadowCentre);
                ShadowVertex(innerA.X, y, innerA.Y, ShadowCentre);
                ShadowVertex(innerB.X, y, innerB.Y, ShadowCentre);
                ShadowVertex(outerB.X, y, outerB.Y, ShadowRim);
                ShadowVertex(innerA.X, y, innerA.Y, ShadowCentre);
                ShadowVertex(outerB.X, y, outerB.Y, ShadowRim);
                ShadowVertex(outerA.X, y, outerA.Y, ShadowRim);
            }
            _triangles += ShadowSegments * 3;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        _drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static void ShadowVertex(float x, float y, float z, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(x, y, z);
    }

    public void Dispose()
    {
        // The runtime's services dispose it again after the window has closed.
        if (_disposed)
            return;
        _disposed = true;
        _runtime.Scenes.Loaded -= OnSceneLoaded;
        _meshes.Dispose();
        _shader.Dispose();
        _bandedShader.Dispose();
        _waterShader.Dispose();
        RenderTextures.Dispose();
    }

    /// <summary>Renderers to draw in one pass with the mesh picked for each, kept between frames so that sorting allocates nothing.</summary>
    private sealed class DrawList
    {
        public DrawItem[] Items = new DrawItem[256];
        private float[] _distances = new float[256];

        public int Count { get; private set; }

        public void Add(MeshRenderer renderer, Mesh mesh, float distanceSquared)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref _distances, Count * 2);
            }
            Items[Count] = new DrawItem(renderer, mesh);
            _distances[Count] = distanceSquared;
            Count++;
        }

        public void SortByDistance() => Array.Sort(_distances, Items, 0, Count);

        public void Clear()
        {
            Array.Clear(Items, 0, Count);
            Count = 0;
        }
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh);
}
