/*
 * Runs whole scenes on a headless host whose settings store can report failing saves, and checks
 * when the notice is visible. A test flips SaveFailing, steps the host so the scene can react,
 * then reads ActiveInScene on the notice.
 */
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Scenes.Gameplay;

namespace Skyhaul.Game.Tests.Hud;

/// <summary>The notice that progress cannot be saved comes and goes with the store's saving.</summary>
public sealed class SaveNoticeTests
{
    [Fact]
    public void The_notice_shows_while_saves_fail_over_the_menu_and_the_hud_and_goes_when_a_save_succeeds()
    {
        var store = new FailableStore();
        using var host = HeadlessHost.CreateInMemory(store);
        host.Register(1, new GameplayScene());
        host.LoadScene(1);
        host.Step();
        var notice = host.Runtime.Find("NoticeCanvas")!.FindChild("SaveNotice")!;
        // ActiveInScene also takes the parents into account, so it tells whether the notice can
        // really be seen.
        Assert.False(notice.ActiveInScene, "no notice while saving works");

        // The flag changes without any setting being written, and one step must be enough for the
        // notice to follow.
        store.SaveFailing = true;
        host.Step();
        Assert.True(notice.ActiveInScene, "the notice shows over the main menu");
        Assert.Equal(GameplayScene.SaveNoticeText, notice.FindChild("SaveNoticeText")!.GetComponent<Skyhaul.Engine.Ui.Label>()!.Text);
        Game.Core.canvas_handler.instance!.Play();
        // Gives the game time to get from the menu to the HUD, where the same notice object must
        // still be showing.
        host.StepSeconds(3);
        Assert.True(notice.ActiveInScene, "the notice stays over the HUD");

        store.SaveFailing = false;
        host.Step();
        Assert.False(notice.ActiveInScene, "the notice goes once a save succeeds");
    }

    [Fact]
    public void The_start_scene_shows_the_notice_too_so_a_first_launch_knows_its_consent_is_not_kept()
    {
        // Failing before the scene loads, so the notice must appear without a change of state to
        // trigger it.
        var store = new FailableStore { SaveFailing = true };
        using var host = HeadlessHost.CreateInMemory(store);
        host.Register(0, new Game.Scenes.StartUp.StartUpScene());
        host.LoadScene(0);
        host.Step(2);

        Assert.True(host.Runtime.Find("NoticeCanvas")!.FindChild("SaveNotice")!.ActiveInScene, "the notice shows over the first-time loading screen");
    }

    /// <summary>
    /// Reports whatever SaveFailing was set to, while values are still read, written and flushed in
    /// the inner in-memory store. The scenes therefore find their settings as usual while the
    /// notice is up.
    /// </summary>
    private sealed class FailableStore : ISettingsStore
    {
        private readonly SettingsStore _values = SettingsStore.InMemory();

        public bool SaveFailing { get; set; }

        public int GetInt(string key, int defaultValue) => _values.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _values.SetInt(key, value);

        public bool HasKey(string key) => _values.HasKey(key);

        public void Flush() => _values.Flush();
    }
}
