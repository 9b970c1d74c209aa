using Skyhaul.Engine.Ui;

namespace Skyhaul.Engine.Net;

/// <summary>
/// One request in flight. It is created on the main thread, works on others, and becomes done on
/// the main thread in the frame's turn for work from other threads; before that every result is
/// empty. Exactly one of <see cref="Error"/> and the result is set once it is done.
/// </summary>
public sealed class WebRequest
{
    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>What went wrong, in a line fit for the log; null after a success.</summary>
    public string? Error { get; private set; }

    public byte[]? Bytes { get; private set; }

    public string? Text { get; private set; }

    /// <summary>The decoded image of an image request.</summary>
    public Picture? Picture { get; private set; }

    internal void Succeed(byte[] bytes, string? text, Picture? picture)
    {
        Bytes = bytes;
        Text = text;
        Picture = picture;
        IsDone = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>A failure of a request with a message meant for the log.</summary>
internal sealed class WebFailure(string message) : Exception(message);
