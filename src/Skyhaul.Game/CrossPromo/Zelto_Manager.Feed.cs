using Skyhaul.Engine.Net;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.CrossPromo;

/// <summary>The two fetch sequences: the main set with its per-screen rotation, and the backscreen set.</summary>
public sealed partial class Zelto_Manager
{
    private const string ReRunNote = "(This is a re-run to include apps already installed)";

    public IEnumerator<Wait> FetchMainBanners(List<bool>? SkipInstalledCheck)
    {
        // 1. The skip flags; a re-run carries one per screen.
        var flags = SkipInstalledCheck ?? [];
        var isReRun = flags.Count > 0;
        DebugLog("Fetching main banners.." + (isReRun ? ReRunNote : ""));

        // 2-3. The document, fetched once and reversed so that screen 1 comes first.
        if (MainRootNode is null)
        {
            if (Zelto_AdURL.Length == 0)
            {
                Runtime.Log.Info("Zelto feed address not set: no cross-promotion banners");
                yield break;
            }
            var request = WebClient.Of(Runtime).GetText(Zelto_AdURL);
            yield return Wait.Until(() => request.IsDone);
            var parse = FeedParse.Start(Runtime, request);
            yield return Wait.Until(() => parse.IsDone);
            if (ReadFeed(parse, "main") is not { } document)
                yield break;
            MainRootNode = document.ReversedInScreenOrder(Runtime.Log.Warning);
        }
        var entries = MainRootNode.slots;

        // 4. Grouping pass: each screen's eligible slot keys.
        var groupings = new List<Zelto_Grouping>();
        var previous = 0;
        foreach (var entry in entries)
        {
            if (entry.Screen != previous)
            {
                groupings.Add(new Zelto_Grouping { ScreenID = entry.Screen });
                previous = entry.Screen;
            }
            if (IsEligibleForMain(entry, flags))
                groupings[entry.Screen - 1].SlotIDs.Add(entry.SlotKey.ToString());
        }

        // 5. Flag pass: a screen left empty re-runs the fetch once with its installed games let in.
        // A screen that stays empty on the re-run (every entry is this game) keeps no banner.
        var anyEmpty = false;
        foreach (var grouping in groupings)
        {
            var empty = grouping.SlotIDs.Count == 0;
            if (empty)
                Runtime.Log.Info("All games in slot installed (Main) Screen ID: " + Decimal(grouping.ScreenID));
            if (!isReRun)
                flags.Add(empty);
            anyEmpty |= empty;
        }
        if (anyEmpty && !isReRun)
        {
            StartSequence(FetchMainBanners(flags));
            yield break;
        }

        // 6. Pick pass: each screen shows the entry at its rotation position.
        var positions = new int[groupings.Count];
        var picked = new FeedEntry?[groupings.Count];
        previous = 0;
        var g = 0;
        foreach (var entry in entries)
        {
            if (!IsEligibleForMain(entry, flags))
                continue;
            var screen = entry.Screen;
            if (screen == previous)
            {
                g++;
            }
            else
            {
                var key = SlotKeyPrefix + Decimal(screen - 1);
                var next = (long)Runtime.Settings.GetInt(key, 0) + 1;
                positions[screen - 1] = next >= 0 && next < groupings[screen - 1].SlotIDs.Count ? (int)next : 0;
                if (StoresRotation(screen))
                    Runtime.Settings.SetInt(key, positions[screen - 1]);
                previous = screen;
                g = 0;
            }
            if (g == positions[screen - 1])
                picked[screen - 1] = entry;
        }
        // An empty screen keeps its place with no address, so banner k stays screen k.
        foreach (var entry in picked)
        {
            Main_BannerURLs.Add(entry?.adurl ?? "");
            Main_BannerImageURLs.Add(entry?.imgurl ?? "");
        }

        // 7. Image pass: a blank texture for every banner, replaced for the screens included.
        for (var i = 0; i < Main_BannerURLs.Count; i++)
        {
            Main_BannerTextures.Add(Blank());
            if ((includedScreenIDs.Count == 0 || includedScreenIDs.Contains(i + 1)) && Main_BannerImageURLs[i].Length > 0)
            {
                var index = i;
                var load = LoadBannerImage(Main_BannerImageURLs[i], backscreen: false, picture => Main_BannerTextures[index] = picture);
                while (load.MoveNext())
                    yield return load.Current;
            }
        }

        // 8-9. Ready at the end of the frame.
        yield return Wait.EndOfFrame;
        _mainZeltoReady = true;
        MainLastUpdated = (float)Time.TimeSinceStart;
        DebugLog("Main Zelto marked as ready!");
        OnZeltoComplete();
    }

    public IEnumerator<Wait> FetchBackscreenBanners(bool SkipInstalledCheck)
    {
        // 1. Hook message.
        DebugLog("Fetching backscreen banners.." + (SkipInstalledCheck ? ReRunNote : ""));

        // 2. The document, fetched once, in its own order.
        if (BackscreenRootNode is null)
        {
            if (Zelto_AdURL_Backscreen.Length == 0)
                yield break;
            var request = WebClient.Of(Runtime).GetText(Zelto_AdURL_Backscreen);
            yield return Wait.Until(() => request.IsDone);
            var parse = FeedParse.Start(Runtime, request);
            yield return Wait.Until(() => parse.IsDone);
            if (ReadFeed(parse, "backscreen") is not { } document)
                yield break;
            BackscreenRootNode = document.WithPackageInAddress(Runtime.Log.Warning);
        }

        // 3. Candidates: every game once, installed ones only on the re-run.
        foreach (var entry in BackscreenRootNode.slots)
        {
            Runtime.Log.Info(Decimal(entry.Screen));
            if ((!SkipInstalledCheck && IsInstalled(entry.adurl)) || IsAlreadyListed(entry.adurl))
                continue;
            Backscreen_BannerURLs.Add(entry.adurl);
            Backscreen_BannerImageURLs.Add(entry.imgurl);
        }

        // 4. Too few: one re-run that adds the installed games not yet listed.
        if (!SkipInstalledCheck && Backscreen_BannerURLs.Count < Backscreen_AdLimit)
        {
            DebugLog("Less than " + Decimal(Backscreen_AdLimit) + " games in slot installed (Backscreen)");
            StartSequence(FetchBackscreenBanners(true));
            yield break;
        }

        // 5. Shuffle the two lists in step.
        var count = Backscreen_BannerURLs.Count;
        for (var i = 0; i < count; i++)
        {
            var j = Shuffler.Next(i, count);
            (Backscreen_BannerURLs[i], Backscreen_BannerURLs[j]) = (Backscreen_BannerURLs[j], Backscreen_BannerURLs[i]);
            (Backscreen_BannerImageURLs[i], Backscreen_BannerImageURLs[j]) = (Backscreen_BannerImageURLs[j], Backscreen_BannerImageURLs[i]);
        }

        // 6. Images of the first few; a feed with fewer games gives a shorter set.
        var shown = Math.Min(Backscreen_AdLimit, count);
        for (var index = 0; index < shown; index++)
        {
            var load = LoadBannerImage(Backscreen_BannerImageURLs[index], backscreen: true, Backscreen_BannerTextures.Add);
            while (load.MoveNext())
                yield return load.Current;
            Runtime.Log.Info("test>>>>>>" + Decimal(Backscreen_BannerTextures.Count));
        }

        // 7. Ready at the end of the frame.
        yield return Wait.EndOfFrame;
        _backscreenZeltoReady = true;
        BackscreenLastUpdated = (float)Time.TimeSinceStart;
        DebugLog("Backscreen Zelto marked as ready!");
        OnZeltoComplete();
    }

    private FeedDocument? ReadFeed(FeedParse parse, string set)
    {
        if (parse.Document is null)
            Runtime.Log.Warning($"Zelto {set} feed not loaded: {parse.Error}");
        return parse.Document;
    }

    private bool IsEligibleForMain(FeedEntry entry, List<bool> flags)
    {
        if (IsThisGame(entry.adurl))
            return false;
        var skipInstalledCheck = entry.Screen - 1 < flags.Count && flags[entry.Screen - 1];
        return skipInstalledCheck || !IsInstalled(entry.adurl);
    }

    /// <summary>Whether a listed address names the same package: the text between its first and second "=".</summary>
    private bool IsAlreadyListed(string address)
    {
        foreach (var listed in Backscreen_BannerURLs)
        {
            var start = listed.IndexOf('=', StringComparison.Ordinal) + 1;
            var end = listed.IndexOf('=', start);
            var package = end < 0 ? listed[start..] : listed[start..end];
            if (address.Contains(package, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static Picture Blank() => new(100, 100);
}
