using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenery;

/// <summary>Keeps its object, and everything on it, alive across scene loads; a later copy removes itself.</summary>
public sealed class MySingleton : Component
{
    private static MySingleton? instance;

    public static MySingleton? Instance => instance;

    protected override void OnCreated()
    {
        // Each runtime is a game of its own; an instance left in another one does not count.
        if (instance is { IsDestroyed: false } other && other != this && other.Runtime == Runtime)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        // Only objects at the root survive a load, so the object leaves its parent.
        Object.SetParent(null);
        Object.SurvivesSceneLoad = true;
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }
}
