using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// Which way is which: a red box on +X, a green one on +Y and a blue one on +Z, seen from the origin
/// looking along +Z with the sun behind the camera. Red must show on the right, green at the top,
/// and the blue box's near face lit.
/// </summary>
public sealed class AxesSandbox : ISandbox
{
    public static readonly Color32 Sky = new(40, 40, 48);
    public static readonly Color32 Red = new(230, 40, 40);
    public static readonly Color32 Green = new(40, 220, 40);
    public static readonly Color32 Blue = new(40, 80, 240);

    private static readonly Material Plain = new(Color32.White);

    public string Name => "axes";
    public string Description => "Coloured boxes on the +X, +Y and +Z axes, to check which way is which.";

    public void Build(Runtime runtime)
    {
        var world = VisualWorld.Of(runtime);
        world.Fog.Enabled = false;
        world.Sun.Direction = new Vector3(0, 0, 1);
        world.Sun.Color = Color32.White;
        world.Sun.Ambient = new Color32(30, 30, 30);

        AddBox(runtime, "Right (+X)", new Vector3(6, 0, 20), Red);
        AddBox(runtime, "Up (+Y)", new Vector3(0, 5, 20), Green);
        AddBox(runtime, "Ahead (+Z)", new Vector3(0, 0, 20), Blue);

        var camera = runtime.CreateObject("Main Camera");
        camera.AddComponent<Camera>(c => c.ClearColor = Sky);
        camera.AddComponent<FreeFlyCamera>();
    }

    private static void AddBox(Runtime runtime, string name, Vector3 position, Color32 color)
    {
        var box = runtime.CreateObject(name);
        box.Transform.Position = position;
        box.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2, 2, 2), color).Build();
            r.Material = Plain;
        });
    }
}
