using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Sdk.Ads;

namespace Skyhaul.Bench;

/// <summary>
/// A gameplay frame on the main menu with the banner up and every advert format loaded, against
/// the same frame with a network that never fills.
/// </summary>
[MemoryDiagnoser]
public class AdBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(AdFill.Normal, AdFill.NoFill)]
    public AdFill Fill { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        AdmobManager.ResetProcessState();
        _host = HeadlessHost.CreateInMemory();
        AdNetwork.Install(_host.Runtime, new AdNetworkOptions { Fill = Fill, WaitForCallbacks = true });
        _host.Register(1, new GameplayScene());
        _host.LoadScene(1);
        // Past the start-up loads and, with no fill, past the banner retries that grow to a minute.
        _host.FrameTime = 0.5;
        _host.Step(400);
        _host.FrameTime = HeadlessHost.DefaultFrameTime;
        _host.Step(60);
        var manager = AdmobManager.instance!;
        if (Fill == AdFill.Normal && (manager.interstitial2 is null || manager.rewardedInterstitialAd0 is null || manager.appOpenAd is null || manager.bannerView0 is not { IsShowing: true }))
            throw new InvalidOperationException("Not every format loaded.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MainMenuFrame() => _host.Step();
}
