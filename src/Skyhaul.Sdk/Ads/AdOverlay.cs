/*
 * Draws the test adverts over the game's UI and takes them from showing to closing. Create builds
 * the full-screen screen once, hidden; Present fills it in and shows it, OnFrame counts its reward
 * down, and CloseShowing hides it again for the next advert. Showing marks the screen as taken, so
 * one full-screen advert is up at a time. Banner strips follow the state of their BannerView, read
 * afresh each frame. Events for the game go through the network's Raise and are not invoked here
 * directly.
 */
using System.Globalization;
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Sdk.Ads;

/// <summary>
/// The test creatives, on a canvas of their own above every other and kept across scene loads:
/// a strip for each banner on screen, and the full-screen advert with its close button. While a
/// full-screen advert is up it holds the game's input (and, with the pause switch, its sound);
/// closing it is the one thing that gives them back. Every frame it also hands the network's
/// thread the callbacks that fell due.
/// </summary>
public sealed class AdOverlay : Component
{
    public const string CloseButtonName = "TestAdClose";
    public const string AdBodyName = "TestAdBody";

    private static readonly Color32 ShadeColour = new(12, 12, 16, 250);
    private static readonly Color32 BannerColour = new(250, 250, 252, 255);
    private static readonly Color32 BannerTextColour = new(30, 34, 44, 255);
    private static readonly Color32 MarkColour = new(255, 196, 0, 255);
    private static readonly Color32 TextColour = new(244, 246, 250, 255);

    /// <summary>
    /// Runs in step with _bannerStrips: entry i of both lists belongs to the same banner, so they
    /// must be changed together.
    /// </summary>
    private readonly List<BannerView> _banners = [];
    private readonly List<SceneObject> _bannerStrips = [];
    /// <summary>
    /// Built once by Create, so a countdown step only picks a ready string; the length also sets
    /// the highest second that can be shown.
    /// </summary>
    private readonly string[] _countdownTexts = new string[100];
    private AdNetwork _network = null!;
    private SceneObject _screen = null!;
    private Label _kindText = null!;
    private Label _countdownText = null!;
    /// <summary>
    /// Not null only while the advert on screen still owes a reward; OnFrame uses it to decide
    /// whether to count down.
    /// </summary>
    private Action<Reward>? _onReward;
    private double _rewardInSeconds;
    /// <summary>
    /// The whole second last written by the countdown, kept so the label changes only when that
    /// number does.
    /// </summary>
    private int _shownCountdown;

    public FullScreenAd? Showing { get; private set; }

    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>Seconds left before the advert on screen pays; 0 when it has paid or pays nothing.</summary>
    public double RewardInSeconds => _rewardInSeconds;

    internal static AdOverlay Create(Runtime runtime, AdNetwork network)
    {
        var root = runtime.CreateObject("AdOverlay");
        root.SurvivesSceneLoad = true;
        root.AddComponent<Canvas>().SortOrder = int.MaxValue;
        var overlay = root.AddComponent<AdOverlay>();
        // Must be set before the first frame, because OnFrame uses it without a null check.
        overlay._network = network;
        overlay.BuildScreen();
        for (var i = 0; i < overlay._countdownTexts.Length; i++)
            overlay._countdownTexts[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s");
        return overlay;
    }

    protected override void OnFrame()
    {
        // Comes first, so a banner whose load answer has run by the next line can appear in this
        // same frame.
        _network.Pump();
        ShowBannersOnScreen();
        if (Showing is not null && _onReward is not null)
            CountDownToReward();
    }

    internal void AddBanner(BannerView banner)
    {
        Runtime.MainThread.Guard("A banner view");
        // Starts inactive because the banner has not loaded yet; ShowBannersOnScreen switches it
        // on once IsShowing turns true.
        var strip = Group(Object, "TestBanner", active: false);
        var rect = strip.GetComponent<UiRect>()!;
        var size = banner.Size;
        // A full-width strip takes its width from the anchors spread below, so its own width is 0;
        // a 320 x 50 banner keeps 320.
        var width = size.FullWidth ? 0f : size.Width;
        if (banner.Position == AdPosition.Custom)
            rect.Place(Anchors.TopLeft, new Vector2(banner.X, banner.Y), new Vector2(width, size.Height));
        else
            rect.Place(AnchorOf(banner.Position), Vector2.Zero, new Vector2(width, size.Height));
        if (size.FullWidth)
        {
            // Only X changes, after Place has set the anchors: the strip spans its parent from 0
            // to 1 and keeps its vertical position.
            rect.AnchorMin = rect.AnchorMin with { X = 0f };
            rect.AnchorMax = rect.AnchorMax with { X = 1f };
        }
        strip.AddComponent<Panel>().Color = BannerColour;
        var tap = strip.AddComponent<Button>();
        tap.ShowShortcutHint = false;
        tap.Clicked.AddListener(banner.Tap);
        var mark = Group(strip, "TestAdMark");
        mark.GetComponent<UiRect>()!.Place(Anchors.Left, new Vector2(4f, 0f), new Vector2(64f, 22f));
        mark.AddComponent<Panel>().Color = MarkColour;
        Text(mark, "TEST AD", 14f, BannerTextColour);
        var caption = Group(strip, "TestAdCaption");
        // The inset of 72 clears the mark, which runs from 4 to 68.
        caption.GetComponent<UiRect>()!.Stretch(72f, 0f, 4f, 0f);
        // Text takes 40% of the strip's height, capped at 20: a height of 30 gives 12, and 50 or
        // more gives 20.
        Text(caption, $"Test banner  {size}", Math.Min(20f, size.Height * 0.4f), BannerTextColour);
        _banners.Add(banner);
        _bannerStrips.Add(strip);
    }

    internal void RemoveBanner(BannerView banner)
    {
        Runtime.MainThread.Guard("A banner view");
        var index = _banners.IndexOf(banner);
        // A banner destroyed a second time is no longer in the list, and nothing happens.
        if (index < 0)
            return;
        Destroy(_bannerStrips[index]);
        _banners.RemoveAt(index);
        _bannerStrips.RemoveAt(index);
    }

    internal void Present(FullScreenAd ad, Action<Reward>? onReward)
    {
        Runtime.MainThread.Guard("A full-screen advert");
        // A second advert is refused through its own failed event, and the one on screen keeps its
        // reward and countdown.
        if (Showing is not null)
        {
            _network.Raise(() => ad.RaiseFailed(new AdError(AdError.AlreadyShowing, "Another ad is showing.")));
            return;
        }
        Showing = ad;
        _onReward = onReward;
        _rewardInSeconds = onReward is null ? 0.0 : _network.Options.RewardedSeconds;
        // No countdown value is -1, so the first countdown frame always writes the label.
        _shownCountdown = -1;
        _kindText.Text = KindName(ad.Format);
        _countdownText.Text = onReward is null ? "" : _countdownTexts[CountdownSeconds()];
        _screen.SetActive(true);
        Runtime.Input.Take(this);
        // Held under this object as the key, the same one CloseShowing passes to Resume.
        if (_network.PauseAppWhileFullScreen)
            AudioSystem.Of(Runtime).Hold(this);
        // One delegate for all three events keeps their order: opened, impression, paid.
        _network.Raise(() =>
        {
            ad.RaiseOpened();
            ad.RaiseImpression();
            ad.RaisePaid(_network.NextPaidValue());
        });
    }

    /// <summary>The close button: the advert goes, the game gets its input and sound back.</summary>
    public void CloseShowing()
    {
        if (Showing is not { } ad)
            return;
        // State is cleared before the closed event is raised, so the screen is free for another
        // Present by then. Closing before the countdown ends drops the callback, and the reward is
        // not paid.
        Showing = null;
        _onReward = null;
        _rewardInSeconds = 0.0;
        _screen.SetActive(false);
        Runtime.Input.GiveBack(this);
        // Runs on every close, whether or not Present held the sound, so nothing has to remember
        // how the switch stood.
        AudioSystem.Of(Runtime).Resume(this);
        _network.Raise(ad.RaiseClosed);
    }

    private void ClickShowing()
    {
        if (Showing is { } ad)
            _network.Raise(ad.RaiseClicked);
    }

    /// <summary>
    /// Called only while an advert is showing and its reward is unpaid, which is why the
    /// null-forgiving reads below hold.
    /// </summary>
    private void CountDownToReward()
    {
        _rewardInSeconds -= Time.UnscaledDeltaTime;
        if (_rewardInSeconds > 0.0)
        {
            var seconds = CountdownSeconds();
            // With 4.9 and then 4.2 seconds left the number is 5 both times, and the label is left
            // alone.
            if (seconds != _shownCountdown)
            {
                _shownCountdown = seconds;
                _countdownText.Text = _countdownTexts[seconds];
            }
            return;
        }
        _rewardInSeconds = 0.0;
        var pay = _onReward!;
        // Only these two types pass a reward callback to Present, and each declares its own
        // Reward, hence the test and the cast.
        var reward = Showing is RewardedAd rewarded ? rewarded.Reward : ((RewardedInterstitialAd)Showing!).Reward;
        // Cleared so that the next frame does not pay again; the delegate below uses the local
        // copy.
        _onReward = null;
        _countdownText.Text = "Reward earned - close the ad";
        _network.Raise(() => pay(reward));
    }

    /// <summary>
    /// Rounds up, so 0 is not shown while time remains: 4.2 gives 5, 0.3 gives 1. The clamp keeps
    /// the result a valid index, so 150 seconds shows as 99.
    /// </summary>
    private int CountdownSeconds() => Math.Clamp((int)Math.Ceiling(_rewardInSeconds), 0, _countdownTexts.Length - 1);

    private void ShowBannersOnScreen()
    {
        // Banners are hidden under a full-screen advert and return by themselves on the first
        // frame after it closes.
        var covered = Showing is not null;
        for (var i = 0; i < _banners.Count; i++)
            _bannerStrips[i].SetActive(!covered && _banners[i].IsShowing);
    }

    /// <summary>
    /// Needs Runtime and Object, so it runs after the component has been added. The two labels it
    /// stores start empty and are filled by Present.
    /// </summary>
    private void BuildScreen()
    {
        _screen = Group(Object, "TestAdScreen", active: false);
        _screen.GetComponent<UiRect>()!.Stretch();
        _screen.AddComponent<Panel>().Color = ShadeColour;

        var body = Group(_screen, AdBodyName);
        body.GetComponent<UiRect>()!.Place(Anchors.Center, new Vector2(0f, 20f), new Vector2(760f, 420f));
        var card = body.AddComponent<Panel>();
        card.Color = new Color32(34, 40, 58, 255);
        card.CornerRadius = 18f;
        // The whole card is the click target; the close button is its sibling, not its child.
        var visit = body.AddComponent<Button>();
        visit.ShowShortcutHint = false;
        visit.Clicked.AddListener(ClickShowing);

        var mark = Group(body, "TestAdMark");
        mark.GetComponent<UiRect>()!.Place(Anchors.Top, new Vector2(0f, 36f), new Vector2(260f, 64f));
        var markPanel = mark.AddComponent<Panel>();
        markPanel.Color = MarkColour;
        markPanel.CornerRadius = 10f;
        Text(mark, "TEST AD", 44f, BannerTextColour);

        var kind = Group(body, "TestAdKind");
        kind.GetComponent<UiRect>()!.Place(Anchors.Top, new Vector2(0f, 130f), new Vector2(700f, 50f));
        _kindText = Text(kind, "", 34f, TextColour);
        var note = Group(body, "TestAdNote");
        note.GetComponent<UiRect>()!.Place(Anchors.Top, new Vector2(0f, 190f), new Vector2(700f, 80f));
        Text(note, "A test advert of the desktop ad network. It pays nothing to anyone.", 22f, TextColour);
        var countdown = Group(body, "TestAdCountdown");
        countdown.GetComponent<UiRect>()!.Place(Anchors.Bottom, new Vector2(0f, -40f), new Vector2(700f, 50f));
        _countdownText = Text(countdown, "", 30f, MarkColour);

        var close = Group(_screen, CloseButtonName);
        close.GetComponent<UiRect>()!.Place(Anchors.TopRight, new Vector2(-28f, 28f), new Vector2(190f, 64f));
        var closePanel = close.AddComponent<Panel>();
        closePanel.Color = new Color32(210, 62, 62, 255);
        closePanel.CornerRadius = 12f;
        var closeButton = close.AddComponent<Button>();
        closeButton.ShortcutKey = Key.Escape;
        closeButton.Clicked.AddListener(CloseShowing);
        Text(close, "CLOSE X", 28f, TextColour);
    }

    /// <summary>
    /// Fills the parent by default; callers wanting a fixed spot call Place on the rect afterwards.
    /// </summary>
    private SceneObject Group(SceneObject parent, string name, bool active = true)
    {
        var group = Runtime.CreateObject(name, parent, active);
        group.AddComponent<UiRect>().Stretch();
        return group;
    }

    private static Label Text(SceneObject holder, string text, float size, Color32 colour)
    {
        var label = holder.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Bold = true;
        // Text is shown literally, even if it contains something that looks like a tag.
        label.RichTextTags = false;
        return label;
    }

    /// <summary>
    /// Present passes only full-screen formats, so the last arm is just the fallback.
    /// </summary>
    private static string KindName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded video",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        AdFormat.AppOpen => "App open",
        _ => "Banner",
    };

    /// <summary>
    /// Center takes the last arm; Custom does not get here, since AddBanner places it by
    /// coordinates.
    /// </summary>
    private static Vector2 AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => Anchors.Top,
        AdPosition.Bottom => Anchors.Bottom,
        AdPosition.TopLeft => Anchors.TopLeft,
        AdPosition.TopRight => Anchors.TopRight,
        AdPosition.BottomLeft => Anchors.BottomLeft,
        AdPosition.BottomRight => Anchors.BottomRight,
        _ => Anchors.Center,
    };
}
