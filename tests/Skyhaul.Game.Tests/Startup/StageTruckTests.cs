using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Tests.Startup;

/// <summary>The trucks the loading pictures film, as the other pictures and the backdrop see them from afar.</summary>
public sealed class StageTruckTests : StartUpTest
{
    [Fact]
    public void A_stage_truck_seen_from_afar_is_drawn_without_its_driver_while_its_own_lens_draws_the_driver()
    {
        Launch();
        Frames(2);
        var flyTruck = Object("FlyStage");
        var driveTruck = Object("DriveStage");
        var city = Object("CityLens").GetComponent<Camera>()!;
        var film = Object("BackdropFilm").GetComponent<Camera>()!;

        Check(Sees(city, flyTruck, "Body") && !Sees(city, flyTruck, "Driver") && !Sees(city, flyTruck, "SteeringColumn"),
            "The city picture shows the flying truck over the river, without the driver it is too far to make out.");
        Check(Sees(film, driveTruck, "Body") && !Sees(film, driveTruck, "Driver"), "So does the backdrop the truck on the avenue.");

        Until("the drive picture is up", () => Shown("DrivePicture"));
        Frames(2);
        var drive = Object("DriveLens").GetComponent<Camera>()!;
        Check(Sees(drive, driveTruck, "Driver") && Sees(drive, driveTruck, "SteeringColumn"), "The drive picture, a few metres behind its truck, shows its driver.");
    }

    /// <summary>Whether the camera's last visibility pass took in a renderer of the named part of the truck.</summary>
    private static bool Sees(Camera camera, SceneObject truck, string part)
    {
        var root = truck.FindDescendant(part) ?? throw new InvalidOperationException($"The truck has no '{part}'.");
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        return camera.VisibleRenderers.Any(r => renderers.Contains(r));
    }
}
