using System.Text.Json;

namespace Skyhaul.Game.CrossPromo;

/// <summary>One entry of the feed: the screen and slot, the click-through address and the image address.</summary>
public sealed record FeedEntry(string slotid, string adurl, string imgurl)
{
    /// <summary>The second-to-last character of "slotid", 1 to 9 in every entry a document keeps.</summary>
    public int Screen => slotid[^2] - '0';

    public char SlotKey => slotid[^1];
}

/// <summary>
/// The parsed feed: {"slots": [{"slotid", "adurl", "imgurl"}, …]}. A document that is not JSON, is
/// nested too deeply or has no "slots" array is refused as a whole; an entry that breaks the rules
/// is left out with one log line and the rest is used.
/// </summary>
public sealed class FeedDocument
{
    private const int MaxDepth = 8;

    private FeedDocument(IReadOnlyList<FeedEntry> slots) => this.slots = slots;

    public IReadOnlyList<FeedEntry> slots { get; }

    public static FeedDocument? Parse(string text, Action<string> log, out string? error)
    {
        error = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException problem)
        {
            error = "the feed is not JSON or is nested too deeply: " + problem.Message;
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("slots", out var slots) || slots.ValueKind != JsonValueKind.Array)
            {
                error = "the feed has no \"slots\" array";
                return null;
            }
            var entries = new List<FeedEntry>();
            var index = 0;
            foreach (var element in slots.EnumerateArray())
            {
                if (ReadEntry(element) is { } entry)
                    entries.Add(entry);
                else
                    log($"Zelto feed entry {index} skipped: it needs the strings \"slotid\" (screen 1 to 9, then a key), \"adurl\" and \"imgurl\"");
                index++;
            }
            return new FeedDocument(entries);
        }
    }

    /// <summary>
    /// The main set's view: entries last to first, kept only while their screens run 1, 2, 3 …
    /// with no screen out of order and none skipped.
    /// </summary>
    public FeedDocument ReversedInScreenOrder(Action<string> log)
    {
        var kept = new List<FeedEntry>();
        var previous = 0;
        for (var i = slots.Count - 1; i >= 0; i--)
        {
            var entry = slots[i];
            if (entry.Screen == previous || entry.Screen == previous + 1)
            {
                kept.Add(entry);
                previous = entry.Screen;
            }
            else
            {
                log($"Zelto feed entry {Printable(entry.slotid)} skipped: screen {entry.Screen} out of order after screen {previous}");
            }
        }
        return new FeedDocument(kept);
    }

    /// <summary>The backscreen set's view: document order, entries whose address holds the "=" the duplicate test reads.</summary>
    public FeedDocument WithPackageInAddress(Action<string> log)
    {
        var kept = new List<FeedEntry>();
        foreach (var entry in slots)
        {
            if (entry.adurl.Contains('=', StringComparison.Ordinal))
                kept.Add(entry);
            else
                log($"Zelto feed entry {Printable(entry.slotid)} skipped: its adurl names no package after \"=\"");
        }
        return new FeedDocument(kept);
    }

    private static FeedEntry? ReadEntry(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            return null;
        var slot = StringMember(element, "slotid");
        var address = StringMember(element, "adurl");
        var image = StringMember(element, "imgurl");
        if (slot is not { Length: >= 2 } || slot[^2] is < '1' or > '9' || address is null || image is null)
            return null;
        return new FeedEntry(slot, address, image);
    }

    private static string? StringMember(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    internal static string Printable(string text)
    {
        var shown = text.Length > 80 ? text[..80] + "..." : text;
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }
}
