using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenery;

/// <summary>Shows and hides the loose props under it all at once; play shows them after its loading pause.</summary>
public sealed class UnfreezeManager : Component
{
    public const float PropMass = 20f;

    public static UnfreezeManager? Instance;

    public UnfreezeOnCollision[] UnfreezeRigidbodies = [];

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Gathers the props on this object and below it, each with a physics body of the props' mass.</summary>
    public void PopulateList()
    {
        UnfreezeRigidbodies = [.. Object.GetComponentsInChildren<UnfreezeOnCollision>(includeInactive: true)];
        foreach (var prop in UnfreezeRigidbodies)
        {
            var body = prop.GetComponent<PhysicsBody>() ?? prop.Object.AddComponent<PhysicsBody>();
            body.Mass = PropMass;
        }
    }

    public void ShowAllPhysicalObjects()
    {
        foreach (var prop in UnfreezeRigidbodies)
            prop.Show();
    }

    public void HideAllPhysicalObjects()
    {
        foreach (var prop in UnfreezeRigidbodies)
            prop.Hide();
    }
}
