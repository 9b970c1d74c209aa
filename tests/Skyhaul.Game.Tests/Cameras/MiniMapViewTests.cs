/*
 * This test checks that the minimap camera and the player's cameras draw different layers of the
 * same city. It drives, opens the minimap, and compares the layers of the renderers that each
 * camera sees.
 */
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Missions;

namespace Skyhaul.Game.Tests.Cameras;

public sealed class MiniMapViewTests : GameplayTest
{
    [Fact]
    public void The_minimap_draws_the_citys_top_view_and_the_players_views_never_do()
    {
        StartDriving();
        Controller.ShowMiniMap();
        Frames(2);

        var map = Object("MiniMapCamera").GetComponent<Camera>()!;
        var seen = map.VisibleRenderers.Select(r => r.Object.Layer).ToList();
        Assert.Contains(MissionTemplates.MinimapLayer, seen);
        Assert.Contains(0, seen);
        Assert.DoesNotContain(CityBuilder.StaticLayer, seen);
        Assert.DoesNotContain(CityBuilder.FoliageLayer, seen);
        Assert.DoesNotContain(CityBuilder.DetailLayer, seen);
        Assert.DoesNotContain(CityBuilder.SmallPropsLayer, seen);

        // Cameras without a target texture draw to the screen and count here as the player's
        // views.
        var views = VisualWorld.Of(Runtime).Cameras.Where(c => c.TargetTexture is null).ToList();
        // Needed because Assert.All passes on an empty list, which would hide a missing camera.
        Assert.NotEmpty(views);
        Assert.All(views, v => Assert.Contains(v.VisibleRenderers, r => r.Object.Layer == CityBuilder.StaticLayer));
        Assert.All(views, v => Assert.DoesNotContain(v.VisibleRenderers, r => r.Object.Layer == MissionTemplates.MinimapLayer));
    }
}
