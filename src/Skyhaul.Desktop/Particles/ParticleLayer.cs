/*
 * Turns the particle state held by the runtime's animation pass into quads sent through rlgl's
 * batch. Draw scans the systems for the blend modes this camera will see, switches rlgl to
 * world-space drawing, runs DrawBatch once per mode found and then sets the state back. Both
 * batches share one sprite texture made in the constructor, so the graphics context must exist
 * from construction until Dispose. Draw calls are reported to the SceneRenderer for its frame
 * count.
 */
using System.Numerics;
using Raylib_cs;
using Skyhaul.Desktop.Rendering;
using Skyhaul.Engine;
using Skyhaul.Engine.Visuals;
using EngineCamera = Skyhaul.Engine.Visuals.Camera;

namespace Skyhaul.Desktop.Particles;

/// <summary>
/// Draws every active particle system as soft round quads facing the camera, inside the camera's
/// 3D pass: all additive systems in one batch, then all alpha-blended ones in another. Particles
/// are depth-tested against the scene but do not hide one another.
/// </summary>
public sealed class ParticleLayer : IWorldLayer, IDisposable
{
    private const int SpriteSize = 64;

    private readonly AnimationPass _pass;
    private readonly SceneRenderer _renderer;
    private readonly Texture2D _sprite;
    private bool _disposed;

    public ParticleLayer(Runtime runtime, SceneRenderer renderer)
    {
        _pass = AnimationPass.Of(runtime);
        _renderer = renderer;
        // White throughout, fading only in alpha, so the vertex colour alone tints it and
        // filtering brings no dark fringe to the rim.
        var image = Raylib.GenImageGradientRadial(SpriteSize, SpriteSize, 0f, Color.White, new Color(255, 255, 255, 0));
        _sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_sprite, TextureFilter.Bilinear);
    }

    public void Draw(EngineCamera camera)
    {
        var systems = _pass.ParticleSystems;
        var anyAdditive = false;
        var anyAlpha = false;
        for (var i = 0; i < systems.Count; i++)
        {
            // The same test as in DrawBatch, so a batch is opened only when it has a system to
            // draw.
            if (systems[i].ParticleCount == 0 || !Sees(camera, systems[i]))
                continue;
            anyAdditive |= systems[i].Blend == ParticleBlend.Additive;
            anyAlpha |= systems[i].Blend == ParticleBlend.Alpha;
        }
        if (!anyAdditive && !anyAlpha)
            return;

        // Flushes what is already queued, which would otherwise be drawn with the matrices set
        // below.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Transposed because Raylib's matrices are for column vectors. It already contains the
        // view, so the model-view stays identity and vertices are given in world space.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ViewProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // Alpha goes first: drawn after the additive systems, it would cover light they had added.
        if (anyAlpha)
            DrawBatch(camera, ParticleBlend.Alpha, BlendMode.Alpha, right, up);
        if (anyAdditive)
            DrawBatch(camera, ParticleBlend.Additive, BlendMode.Additive, right, up);

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private void DrawBatch(EngineCamera camera, ParticleBlend blend, BlendMode mode, Vector3 right, Vector3 up)
    {
        Rlgl.SetBlendMode(mode);
        Rlgl.SetTexture(_sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        var systems = _pass.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.Blend != blend || system.ParticleCount == 0 || !Sees(camera, system))
                continue;
            var toWorld = system.ParticleToWorld;
            var isWorld = system.SimulationSpace == ParticleSimulationSpace.World;
            foreach (ref readonly var particle in system.Particles)
            {
                var centre = isWorld ? particle.Position : Vector3.Transform(particle.Position, toWorld);
                // Size is the full edge: a size of 2 puts each edge 1 unit from the centre.
                var half = particle.Size * 0.5f;
                var across = right * half;
                var along = up * half;
                var c = particle.Color;
                Rlgl.Color4ub(Channel(c.X), Channel(c.Y), Channel(c.Z), Channel(c.W));
                Corner(centre - across - along, 0f, 1f);
                Corner(centre + across - along, 1f, 1f);
                Corner(centre + across + along, 1f, 0f);
                Corner(centre - across + along, 0f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Draws the quads now, while this batch's blend mode and Draw's matrices still hold.
        Rlgl.DrawRenderBatchActive();
        _renderer.CountDrawCalls(1);
    }

    /// <summary>
    /// Layer 3, for example, is seen when the mask has bit 8 set.
    /// </summary>
    private static bool Sees(EngineCamera camera, ParticleSystem system) =>
        (camera.CullingMask & (1 << system.Object.Layer)) != 0;

    private static void Corner(Vector3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    /// <summary>
    /// Clamped before the cast so bright values saturate: 1.2 gives 306, then 255.
    /// </summary>
    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.UnloadTexture(_sprite);
    }
}
