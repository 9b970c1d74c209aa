using System.Numerics;

namespace Skyhaul.Engine.Visuals;

/// <summary>The scene's one directional light and the light that fills in the shadows.</summary>
public sealed class SunLight
{
    private Vector3 _direction = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));

    /// <summary>The way the light travels (from the sun towards the ground), kept at unit length.</summary>
    public Vector3 Direction
    {
        get => _direction;
        set => _direction = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : _direction;
    }

    public Color32 Color { get; set; } = new(255, 250, 236);
    public Color32 Ambient { get; set; } = new(120, 128, 140);

    /// <summary>Points the light by its elevation above the horizon and the compass heading it shines towards, in degrees.</summary>
    public void SetAngles(float elevationDegrees, float headingDegrees)
    {
        var elevation = elevationDegrees * MathF.PI / 180f;
        var heading = headingDegrees * MathF.PI / 180f;
        var horizontal = MathF.Cos(elevation);
        Direction = new Vector3(MathF.Sin(heading) * horizontal, -MathF.Sin(elevation), MathF.Cos(heading) * horizontal);
    }
}

/// <summary>Linear distance fog: nothing nearer than <see cref="Start"/>, only fog beyond <see cref="End"/>.</summary>
public sealed class Fog
{
    public bool Enabled { get; set; }
    public Color32 Color { get; set; } = new(170, 200, 230);
    public float Start { get; set; } = 150f;
    public float End { get; set; } = 600f;
}
