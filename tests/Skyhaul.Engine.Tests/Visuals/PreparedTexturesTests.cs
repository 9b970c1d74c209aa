/*
 * Checks the hand-over of textures a scene wants prepared: scenes register them with the visual
 * world while loading, and the renderer takes them from there once.
 */
using Skyhaul.Engine.Tests.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Visuals;

public sealed class PreparedTexturesTests : SceneTest
{
    [Fact]
    public void The_renderer_is_handed_the_loaded_scenes_textures_once_and_a_scene_left_untaken_does_not_pile_up()
    {
        var first = new RenderTexture(8, 8);
        var second = new RenderTexture(16, 9);
        Host.Register(0, new DelegateScene(r => VisualWorld.Of(r).Prepare(first)));
        Host.Register(1, new DelegateScene(r => VisualWorld.Of(r).Prepare(second)));
        var world = VisualWorld.Of(Runtime);
        var taken = new List<RenderTexture>();

        Runtime.Scenes.LoadNow(0);
        // The second load comes before anything was taken, so the first scene's texture must be
        // dropped from the waiting ones.
        Runtime.Scenes.LoadNow(1);
        world.TakeTexturesToPrepare(taken);
        Assert.Equal([second], taken);

        // Emptied first, so that anything found afterwards can only come from the second take.
        taken.Clear();
        world.TakeTexturesToPrepare(taken);
        Assert.Empty(taken);
    }
}
