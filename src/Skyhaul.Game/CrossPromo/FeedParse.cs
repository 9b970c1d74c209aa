using Skyhaul.Engine;
using Skyhaul.Engine.Net;

namespace Skyhaul.Game.CrossPromo;

/// <summary>
/// Reads a downloaded feed document on a worker thread, so a large or first-parsed document never
/// holds up a frame; the result and its log lines arrive on the main thread.
/// </summary>
internal sealed class FeedParse
{
    private FeedParse()
    {
    }

    public bool IsDone { get; private set; }

    public FeedDocument? Document { get; private set; }

    public string? Error { get; private set; }

    public static FeedParse Start(Runtime runtime, WebRequest request)
    {
        var parse = new FeedParse();
        if (request.Error is { } failed)
        {
            parse.Finish(null, failed);
            return parse;
        }
        var text = request.Text!;
        _ = Task.Run(() =>
        {
            var lines = new List<string>();
            var document = FeedDocument.Parse(text, lines.Add, out var error);
            runtime.MainThread.Post(() =>
            {
                foreach (var line in lines)
                    runtime.Log.Warning(line);
                parse.Finish(document, error);
            });
        });
        return parse;
    }

    private void Finish(FeedDocument? document, string? error)
    {
        Document = document;
        Error = error;
        IsDone = true;
    }
}
