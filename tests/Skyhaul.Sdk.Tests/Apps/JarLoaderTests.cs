/*
 * Checks how installed apps are looked up on the desktop and how JarLoader passes the answer on.
 * DesktopAppLister turns .desktop file names into a list, and JarLoader's static calls go to the
 * IAppLister set in the runtime's services, so tests set one before calling. SceneTest supplies a
 * new headless runtime for each test. Removal of a duplicate component and the expiry of a notice
 * take effect as frames are stepped, so they are asserted only after Frames or Seconds.
 */
using Skyhaul.Engine;
using Skyhaul.Engine.Ui;
using Skyhaul.Sdk.Apps;
using Skyhaul.Testing;

namespace Skyhaul.Sdk.Tests.Apps;

public sealed class JarLoaderTests : SceneTest
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void The_desktop_lister_answers_the_entries_that_begin_with_the_prefix_each_followed_by_a_comma()
    {
        var user = Directory.CreateDirectory(_folder.File("user")).FullName;
        var system = Directory.CreateDirectory(_folder.File("system")).FullName;
        // The last name contains "norvex" but does not begin with the prefix, so it must not be
        // listed.
        foreach (var name in new[] { "com.norvex.racer", "com.tavlo.boats", "org.other.norvex" })
            File.WriteAllText(Path.Combine(user, name + ".desktop"), "[Desktop Entry]");
        File.WriteAllText(Path.Combine(system, "com.norvex.air.desktop"), "[Desktop Entry]");
        // The same app in both folders is listed once.
        File.WriteAllText(Path.Combine(system, "com.norvex.racer.desktop"), "[Desktop Entry]");
        File.WriteAllText(Path.Combine(system, "com.norvex.notes.txt"), "");
        // A folder that does not exist is skipped, not an error.
        var lister = new DesktopAppLister([user, system, _folder.File("missing")]);

        // The racer entry is in the first folder and air in the second, yet air comes first: the
        // order is by name across folders.
        Assert.Equal("com.norvex.air,com.norvex.racer,", lister.GetPackageList(Runtime, "com.norvex."));
        Assert.Equal("com.tavlo.boats,", lister.GetPackageList(Runtime, "com.tavlo."));
        Assert.Equal("", lister.GetPackageList(Runtime, "com.nobody."));
    }

    [Fact]
    public void A_second_bridge_removes_itself_and_the_first_answers_through_the_configured_lister()
    {
        Runtime.Services.Set<IAppLister>(new DesktopAppLister([_folder.Path]));
        File.WriteAllText(_folder.File("com.tavlo.kite.desktop"), "");

        Assert.Equal("com.tavlo.kite,", JarLoader.GetPackageList(Runtime, "com.tavlo."));
        Runtime.CreateObject("SecondBridge").AddComponent<JarLoader>();
        Frames(1);

        Assert.Single(Runtime.AllObjects(), o => o.GetComponent<JarLoader>() is not null);
        // The survivor is the bridge made by the static call above, not the one on SecondBridge.
        Assert.Equal(JarLoader.ObjectName, Runtime.FindObjectOfType<JarLoader>()!.Name);
    }

    /// <summary>
    /// Ties go to the even neighbour: 96.5 gives 96 where rounding up would give 97, and 97.5 gives
    /// 98.
    /// </summary>
    [Theory]
    [InlineData(96.5f, 96)]
    [InlineData(97.5f, 98)]
    [InlineData(141.2f, 141)]
    public void Without_a_lister_the_answer_is_empty_and_the_density_is_the_screen_dpi_rounded_half_to_even(float dpi, int density)
    {
        // A lister without folders keeps the result independent of the apps on the machine running
        // the test.
        Runtime.Services.Set<IAppLister>(new DesktopAppLister([]));
        Runtime.Host.ScreenDpi = dpi;

        Assert.Equal("", JarLoader.GetPackageList(Runtime, "com.norvex."));
        Assert.Equal(density, JarLoader.GetDensity(Runtime));
        Assert.Null(JarLoader.JavaClass);
    }

    [Fact]
    public void A_notice_shows_over_the_game_for_five_seconds_and_can_be_ended_early()
    {
        Runtime.Services.Set<IAppLister>(new DesktopAppLister([_folder.Path]));

        JarLoader.DisplayToastMessage(Runtime, "Banner saved");
        Frames(1);
        Assert.Equal("Banner saved", Runtime.Find("ToastText")?.GetComponent<Label>()?.Text);
        // At 4.9 s plus one frame the notice is still up; 0.2 s more takes it past 5 s.
        Seconds(4.9);
        Assert.NotNull(Runtime.Find("ToastNotice"));
        Seconds(0.2);
        Assert.Null(Runtime.Find("ToastNotice"));

        JarLoader.DisplayToastMessage(Runtime, "Again");
        Frames(1);
        // Only a frame or two have passed, so the notice can vanish only through the cancel.
        JarLoader.CancelToastMessage(Runtime);
        Frames(1);
        Assert.Null(Runtime.Find("ToastNotice"));
    }
}
