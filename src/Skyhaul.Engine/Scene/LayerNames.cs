namespace Skyhaul.Engine.Scene;

/// <summary>
/// The names of a runtime's 32 object layers, as a game defines them, so that settings can name a
/// layer rather than carry its number. A layer has one name; a name not defined has no layer.
/// </summary>
public sealed class LayerNames
{
    public const int Count = 32;

    private readonly string?[] _names = new string?[Count];

    private LayerNames()
    {
    }

    public static LayerNames Of(Runtime runtime) => runtime.Services.GetOrCreate(runtime, static _ => new LayerNames());

    /// <summary>Names a layer, replacing its earlier name.</summary>
    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        ArgumentException.ThrowIfNullOrEmpty(name);
        _names[layer] = name;
    }

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (var layer = 0; layer < Count; layer++)
        {
            if (_names[layer] == name)
                return layer;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty text for an unnamed one.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";
}
