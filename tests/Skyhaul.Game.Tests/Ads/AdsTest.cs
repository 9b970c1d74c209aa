using Skyhaul.Game.Ads;
using Skyhaul.Sdk.Ads;
using Skyhaul.Sdk.Analytics;

namespace Skyhaul.Game.Tests.Ads;

/// <summary>The gameplay scene with the test ad network seeded and answering in fixed frames.</summary>
public abstract class AdsTest(AdFill fill = AdFill.Normal, params string[] failingUnits) : GameplayTest(runtime =>
{
    var network = AdNetwork.Install(runtime, new AdNetworkOptions { Fill = fill, Seed = 3, WaitForCallbacks = true, RewardedSeconds = 2 });
    foreach (var unit in failingUnits)
        network.SetFill(unit, AdFill.NoFill);
    runtime.Host.InternetReachableOverride = fill != AdFill.Offline;
    AnalyticsService.Install(runtime, new AnalyticsOptions());
})
{
    protected static AdmobManager Manager => AdmobManager.instance!;

    protected AdNetwork Network => AdNetwork.Of(Runtime);

    /// <summary>Long enough for every load of the start-up to have answered.</summary>
    protected void LetLoadsAnswer() => Seconds(Network.Options.LatencySeconds * 1.25 + 0.1);

    protected int LinesSoFar => LogLines.Count;

    protected IEnumerable<string> LinesSince(int mark) => LogLines.Skip(mark);

    protected void CloseTheAd()
    {
        Click(AdOverlay.CloseButtonName);
        Frames(1);
    }
}
