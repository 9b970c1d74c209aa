namespace Skyhaul.Engine.Visuals;

/// <summary>
/// A picture a camera draws into instead of the screen (the minimap's top view). The desktop backend
/// gives it a texture on the graphics card; the UI shows it like any other image.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public float Aspect => (float)Width / Height;
}
