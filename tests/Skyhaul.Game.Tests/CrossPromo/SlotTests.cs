/*
 * Checks that banner slots follow the readiness of the set they belong to, main or backscreen.
 * AddSlot builds a slot from an image, a button and a Zelto_Handler, and the tests then start the
 * manager against a served feed and step frames until the handler has reacted. Visibility is read
 * from the image's alpha, the chosen banner from its shade or texture, and clicks from the list of
 * opened addresses.
 */
using Skyhaul.Engine.Ui;
using Skyhaul.Game.CrossPromo;

namespace Skyhaul.Game.Tests.CrossPromo;

public sealed class SlotTests : CrossPromoTest
{
    private (Zelto_Handler Handler, RawImage Image, Button Button) AddSlot(string name, int bannerID, bool backscreen = false, bool active = true)
    {
        var slot = Runtime.CreateObject(name, active: active);
        var image = slot.AddComponent<RawImage>();
        var button = slot.AddComponent<Button>();
        var handler = slot.AddComponent<Zelto_Handler>(h =>
        {
            h.bannerID = bannerID;
            h.backscreen_ad = backscreen;
        });
        // The click is wired by hand, so a test can press the button and see what the handler
        // opens, even while the slot is invisible.
        button.Clicked.AddListener(handler.FncBtnPress);
        return (handler, image, button);
    }

    [Fact]
    public void A_slot_stays_invisible_and_opens_nothing_until_its_set_is_ready_then_shows_its_banner_and_opens_its_address()
    {
        ServeFeed(new Game("2a", "com.norvex.two", 20), new Game("1a", "com.norvex.one", 10));
        // The unanswered image keeps the set from becoming ready although both banners are already
        // picked, which holds open the state the first click needs.
        Server.Hang("/img/com.norvex.two.png");
        var (_, image, button) = AddSlot("Slot", 2);
        StartManager(waitForBoth: false);
        WaitReal("the banners are picked while an image still loads", () => Manager.Main_BannerURLs.Count == 2);

        button.Click();
        Assert.Empty(Opened);
        Assert.Equal(0, image.Color.A);
        Assert.Contains("Slot: I am clicked.", LogLines);

        Server.Serve("/img/com.norvex.two.png", Banner(20));
        WaitReal("the main set is ready", () => Manager.Main_ZeltoReady);
        Frames(2);
        Assert.Equal(255, image.Color.A);
        // bannerID counts from 1 and the textures from 0, so slot 2 shows entry 1.
        Assert.Same(Manager.Main_BannerTextures[1], image.Picture);
        button.Click();
        Assert.Equal([StoreAddress("com.norvex.two")], Opened);
    }

    [Fact]
    public void After_a_reset_main_slots_switch_within_two_frames_and_backscreen_slots_are_not_touched()
    {
        ServeFeed(new Game("1c", "com.norvex.c", 30), new Game("1b", "com.norvex.b", 20), new Game("1a", "com.norvex.a", 10));
        var main = AddSlot("MainSlot", 1);
        var back = AddSlot("BackSlot", 1, backscreen: true);
        StartManager(m => m.isAd1 = true);
        Frames(2);
        Assert.Equal(20, ShadeOf(main.Image.Picture));
        var backPicture = back.Image.Picture;
        Assert.NotNull(backPicture);
        // The count so far is kept as a baseline, since the backscreen slot has already asked for
        // its texture; the reset must add nothing to it.
        var backReloads = LogLines.Count(l => l == "GetAdTexture requested! bannerIndex:1, isBackscreen:True");

        Manager.ResetMainBanners();
        Frames(1);
        Assert.True(Manager.Main_ZeltoReady, "Images held in memory make the new selection ready at the end of the frame.");
        Frames(2);

        Assert.Equal(30, ShadeOf(main.Image.Picture));
        Assert.Same(backPicture, back.Image.Picture);
        Assert.Equal(backReloads, LogLines.Count(l => l == "GetAdTexture requested! bannerIndex:1, isBackscreen:True"));
    }

    [Fact]
    public void A_slot_shown_long_after_its_set_became_ready_loads_at_once_and_a_banner_outside_the_set_stays_invisible()
    {
        ServeFeed(new Game("1a", "com.norvex.a", 10));
        var late = AddSlot("LateSlot", 1, backscreen: true, active: false);
        // The feed holds a single game, so banner 2 does not exist in the set.
        var outside = AddSlot("OutsideSlot", 2);
        StartManager();
        Seconds(30);

        // Activated half a minute after the set became ready, the slot cannot rely on seeing that
        // change happen; it has to find the set ready when it wakes.
        late.Handler.Object.SetActive(true);
        Frames(1);

        Assert.Equal(10, ShadeOf(late.Image.Picture));
        Assert.Equal(255, late.Image.Color.A);
        Assert.Equal(0, outside.Image.Color.A);
        outside.Button.Click();
        Assert.Empty(Opened);
    }
}
