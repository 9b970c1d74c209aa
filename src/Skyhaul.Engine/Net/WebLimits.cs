namespace Skyhaul.Engine.Net;

/// <summary>
/// How long a request may take and how much it may bring back. The defaults sit well above what a
/// feed document or a banner image needs and far below what could hurt the game.
/// </summary>
public sealed record WebLimits
{
    public static WebLimits Default { get; } = new();

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>From sending the request to the last byte of the body, redirects included.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(20);

    public int MaxRedirects { get; init; } = 4;

    public long MaxTextBytes { get; init; } = 512 * 1024;

    public long MaxImageBytes { get; init; } = 4 * 1024 * 1024;

    public int MaxImageSide { get; init; } = 4096;

    public long MaxImagePixels { get; init; } = 4096L * 2048;
}
