using Skyhaul.Engine.Visuals;

namespace Skyhaul.Desktop.Rendering;

/// <summary>Something drawn in 3D after a camera's meshes, with that camera's view (particles).</summary>
public interface IWorldLayer
{
    void Draw(Camera camera);
}

/// <summary>Something drawn flat over the screen after every camera, lowest order first (the UI, ad overlays).</summary>
public interface IScreenLayer
{
    int Order { get; }

    void Draw();
}
