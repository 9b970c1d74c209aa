using System.Numerics;
using Skyhaul.Game.Core;
using Skyhaul.Game.Missions;

namespace Skyhaul.Game.Tests.Missions;

/// <summary>The gameplay scene with a player who has seen the tour, and the steps of taking and running a mission.</summary>
public abstract class MissionTest : GameplayTest
{
    protected const float FirstOfferSeconds = 10f;

    /// <summary>Presses play as a returning player: no tour, the first offer 10 s later.</summary>
    protected void StartDrivingAfterTheTour()
    {
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
    }

    protected bool Offered => Controller.mission_Assign_panel!.ActiveSelf;

    protected void WaitForOffer(double timeoutSeconds = 30) => Until("a mission is offered", () => Offered, timeoutSeconds);

    /// <summary>Waits for the next offer, makes it mission <paramref name="missionNo"/> and accepts it with the GO button.</summary>
    protected void Accept(int missionNo)
    {
        WaitForOffer();
        Controller.Mission_Assign_Fn(missionNo);
        Click("GoButton");
        Frames(1);
    }

    /// <summary>Puts the truck at rest at <paramref name="position"/>, facing <paramref name="heading"/> radians from north.</summary>
    protected void PlaceTruck(Vector3 position, float heading = 0f)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        Controller.Player!.Transform.SetPositionAndRotation(position, rotation);
        TruckBody.MovePosition(position);
        TruckBody.MoveRotation(rotation);
        TruckBody.Velocity = Vector3.Zero;
        TruckBody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Stops the truck at a point's kerb-lane stop and waits for the point to react.</summary>
    protected void StopAt(ActivateTrigger point)
    {
        PlaceTruck(point.Transform.Position + Up(0.3f), point.Transform.EulerAnglesWorld.Y * MathF.PI / 180f);
        Until($"the truck stopped at {point.Object.Name}", () => !point.GetComponent<Skyhaul.Engine.Physics.BoxCollider>()!.Enabled, timeoutSeconds: 5);
    }

    protected MissionHandler Handler => Controller.CurrentMission!.GetComponent<MissionHandler>()!;

    protected int Cash => Setting(StoredKeys.Cash, StoredKeys.CashDefault);

    /// <summary>Puts the truck through the next <paramref name="count"/> rings of the running mission, one after another.</summary>
    protected void FlyThroughRings(int count)
    {
        var rings = Controller.CurrentMission!.Transform.Children.Select(t => t.Object).Where(o => o.Tag == "ring" && o.ActiveSelf).Take(count).ToList();
        Assert.Equal(count, rings.Count);
        foreach (var ring in rings)
            FlyThrough(ring);
    }

    protected void FlyThrough(Skyhaul.Engine.Scene.SceneObject ring)
    {
        PlaceTruck(ring.Transform.Position - Up(1f), ring.Transform.EulerAnglesWorld.Y * MathF.PI / 180f);
        TruckBody.Velocity = ring.Transform.Forward * 20f;
        Frames(2);
        Check(!ring.ActiveSelf, $"{ring.Name} at {ring.Transform.Position} is collected (truck at {Controller.Player!.Transform.Position}, ring count {Setting(StoredKeys.ring)}).");
    }
}
