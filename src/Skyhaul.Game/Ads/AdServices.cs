using Skyhaul.Engine;
using Skyhaul.Sdk.Ads;
using Skyhaul.Sdk.Analytics;

namespace Skyhaul.Game.Ads;

/// <summary>Sets up the ad network and the analytics service of a run, before its first scene.</summary>
public static class AdServices
{
    /// <param name="dataDirectory">The data folder; the analytics event log goes beside the logs there.</param>
    /// <param name="steppedClock">A run on a simulated clock waits for each frame's callbacks, so it plays the same every time.</param>
    public static void Install(Runtime runtime, AdFill fill, string dataDirectory, bool steppedClock)
    {
        AdNetwork.Install(runtime, new AdNetworkOptions { Fill = fill, WaitForCallbacks = steppedClock });
        if (fill == AdFill.Offline)
            runtime.Host.InternetReachableOverride = false;
        AnalyticsService.Install(runtime, new AnalyticsOptions { EventLogPath = AnalyticsService.EventLogPathIn(dataDirectory) });
    }
}
