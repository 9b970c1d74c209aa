using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenery;

/// <summary>How far away the objects of one named layer are still drawn.</summary>
public sealed record LayerRenderLimitData
{
    public string LayerName { get; init; } = "";
    public float RenderDistance { get; init; } = 200f;
}

/// <summary>Gives the camera on its object a drawing distance per layer; unlisted layers draw to the far plane.</summary>
public sealed class LimitRenderDistance : Component
{
    private Camera? SelfCamera;

    public List<LayerRenderLimitData> RenderLimitData = [];

    protected override void OnCreated()
    {
        SelfCamera = GetComponent<Camera>();
        if (SelfCamera is null)
        {
            Runtime.Log.Error("LimitRenderDistance was not attached to a camera!");
            return;
        }
        var layers = LayerNames.Of(Runtime);
        var distances = new float[Camera.LayerCount];
        foreach (var limit in RenderLimitData)
        {
            var layer = layers.NameToLayer(limit.LayerName);
            if (layer < 0)
            {
                Runtime.Log.Warning($"LimitRenderDistance on '{Object.Name}': no layer is named '{limit.LayerName}'.");
                continue;
            }
            distances[layer] = limit.RenderDistance;
        }
        SelfCamera.LayerCullDistances = distances;
    }
}
