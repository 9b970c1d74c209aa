/*
 * Checks how the lister's comma-separated answers turn into InstalledApps, and how that list keeps
 * installed games out of the main banner set. One test sets a raw answer for each of two name
 * prefixes and compares the parsed names, norvex before tavlo. The other follows the chosen banner
 * through a start and two resets, where newly installed apps take effect one reset late.
 */
using Skyhaul.Game.CrossPromo;

namespace Skyhaul.Game.Tests.CrossPromo;

public sealed class InstalledAppsTests : CrossPromoTest
{
    public static TheoryData<string, string, string[]> Answers => new()
    {
        { " com.norvex.racer ,  com.norvex.pilot , ", "", ["com.norvex.racer", "com.norvex.pilot"] },
        // Without the final separator the last name loses its last letter.
        { "com.norvex.racer,com.norvex.pilot", "com.tavlo.boat,", ["com.norvex.racer", "com.norvex.pilo", "com.tavlo.boat"] },
        { ",,,", "", [] },
        { "   ", "", [] },
        { "", "", [] },
        { "com.norvex.racer,", "com.norvex.racer,", ["com.norvex.racer", "com.norvex.racer"] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_lister_answers_become_the_installed_package_names(string norvex, string tavlo, string[] installed)
    {
        Lister.Answers["com.norvex."] = norvex;
        Lister.Answers["com.tavlo."] = tavlo;

        var manager = StartManager(waitForBoth: false);
        manager.UpdateInstalledPackages();

        Assert.Equal(installed, manager.InstalledApps);
        // Only the answer made of bare separators logs the empty array; blank answers also give no
        // names but log nothing.
        Assert.Equal(norvex == ",,," ? 1 : 0, LogLines.Count(l => l == "Installed package array length was 0"));
    }

    [Fact]
    public void A_shortened_name_still_filters_its_game_and_an_app_installed_later_counts_once_a_fetch_has_completed()
    {
        Lister.Answers["com.norvex."] = "com.norvex.pilot";
        ServeFeed(new Game("1c", "com.norvex.pilot"), new Game("1b", "com.norvex.racer"), new Game("1a", "com.norvex.kite"));

        StartManager();
        Assert.Equal(["com.norvex.racer"], MainPackages());

        Lister.Installed("com.norvex.pilot", "com.norvex.racer");
        ResetAndWait();
        // This reset still picks with the earlier list, so racer stays although it is now
        // installed. The next one passes over pilot and racer and reaches kite.
        Assert.Equal(["com.norvex.racer"], MainPackages());
        ResetAndWait();
        Assert.Equal(["com.norvex.kite"], MainPackages());
    }
}
