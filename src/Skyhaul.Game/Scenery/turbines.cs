using System.Numerics;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenery;

/// <summary>A pair of particle emitters and a sound that fade in and out together when toggled.</summary>
public sealed class turbines : Component
{
    /// <summary>Start colour of the particles; its alpha follows <see cref="col"/>.</summary>
    public Vector4 tcol = Vector4.One;

    public ParticleSystem? l;
    public ParticleSystem? r;

    /// <summary>Current strength, rising towards 1 while on and falling towards 0 while off.</summary>
    public float col;

    /// <summary>Change of <see cref="col"/> per second.</summary>
    public float speed = 1f;

    public bool fire;
    public AudioSource? audi;

    /// <summary>Taken off <see cref="col"/> to give the sound's volume.</summary>
    public float nitro;

    public void starto()
    {
        fire = !fire;
        l?.Object.SetActive(true);
        r?.Object.SetActive(true);
    }

    protected override void OnFrame()
    {
        var step = Time.DeltaTime * speed;
        if (fire && col < 1f)
            col += step;
        else if (!fire && col > 0f)
            col -= step;
        if (r is not null)
            r.StartColor = tcol;
        if (l is not null)
            l.StartColor = tcol;
        // The particles pick the new alpha up next frame, as their colour was set before it.
        tcol.W = col;
        if (audi is not null)
            audi.Volume = Math.Clamp(col - nitro, 0f, 1f);
    }
}
