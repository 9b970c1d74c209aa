using System.Net;
using System.Text;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Engine.Net;

/// <summary>
/// Web requests for text, bytes and images, and reads of image files inside one folder. The work
/// runs on other threads; each request becomes done through the main loop's queue, so game code
/// only ever sees a finished request on the main thread. Addresses may come from a downloaded
/// feed: only http and https are fetched, redirects are followed by hand a few times and each
/// new address is checked again, and every answer is held to a time-out and a size cap.
/// </summary>
public sealed class WebClient : IDisposable
{
    private readonly MainThreadQueue _mainThread;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _shutdown = new();

    public WebClient(MainThreadQueue mainThread, WebLimits? limits = null)
    {
        _mainThread = mainThread;
        Limits = limits ?? WebLimits.Default;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = Limits.ConnectTimeout,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            MaxResponseHeadersLength = 64,
        };
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The runtime's client, made with the default limits unless a test set its own first.</summary>
    public static WebClient Of(Runtime runtime) =>
        runtime.Services.GetOrCreate(runtime, static r => new WebClient(r.MainThread));

    public WebLimits Limits { get; }

    public WebRequest GetText(string url) =>
        Start(url, async token =>
        {
            var bytes = await DownloadAsync(url, Limits.MaxTextBytes, token).ConfigureAwait(false);
            return (bytes, Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), null);
        });

    public WebRequest GetBytes(string url) =>
        Start(url, async token => (await DownloadAsync(url, Limits.MaxImageBytes, token).ConfigureAwait(false), null, null));

    /// <summary>Downloads an image and decodes it off the main thread; bytes that are no image are an error.</summary>
    public WebRequest GetImage(string url) =>
        Start(url, async token =>
        {
            var bytes = await DownloadAsync(url, Limits.MaxImageBytes, token).ConfigureAwait(false);
            return (bytes, null, ImageChecks.Decode(bytes, Limits));
        });

    /// <summary>
    /// Reads and decodes an image file that lies directly in <paramref name="folder"/>. The name must
    /// be a plain file name; links and files over the image cap are refused.
    /// </summary>
    public WebRequest ReadImageFile(string folder, string fileName) =>
        Start(fileName, token =>
        {
            var path = FolderFiles.PathInside(folder, fileName) ?? throw new WebFailure($"Not a plain file name: {Printable(fileName)}");
            var file = new FileInfo(path);
            if (!file.Exists)
                throw new WebFailure("File not found");
            if (file.Attributes.HasFlag(FileAttributes.ReparsePoint))
                throw new WebFailure("File is a link");
            if (file.Length > Limits.MaxImageBytes)
                throw new WebFailure($"File larger than {Limits.MaxImageBytes} bytes");
            var bytes = File.ReadAllBytes(path);
            token.ThrowIfCancellationRequested();
            return Task.FromResult<(byte[], string?, Picture?)>((bytes, null, ImageChecks.Decode(bytes, Limits)));
        });

    private WebRequest Start(string url, Func<CancellationToken, Task<(byte[] Bytes, string? Text, Picture? Picture)>> work)
    {
        var request = new WebRequest(url);
        var token = _shutdown.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                var (bytes, text, picture) = await work(token).ConfigureAwait(false);
                _mainThread.Post(() => request.Succeed(bytes, text, picture));
            }
            catch (Exception problem)
            {
                var error = Describe(problem, token);
                _mainThread.Post(() => request.Fail(error));
            }
        }, CancellationToken.None);
        return request;
    }

    private async Task<byte[]> DownloadAsync(string url, long cap, CancellationToken shutdown)
    {
        if (!TryHttpAddress(url, out var address))
            throw new WebFailure($"Only http and https addresses are fetched: {Printable(url)}");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
        deadline.CancelAfter(Limits.RequestTimeout);
        var token = deadline.Token;
        for (var redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (IsRedirect(response.StatusCode))
            {
                if (redirects >= Limits.MaxRedirects)
                    throw new WebFailure($"More than {Limits.MaxRedirects} redirects");
                var location = response.Headers.Location ?? throw new WebFailure("Redirect without a location");
                var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                if (!IsHttp(next))
                    throw new WebFailure($"Redirect to a non-http address refused: {Printable(next.OriginalString)}");
                address = next;
                continue;
            }
            if (!response.IsSuccessStatusCode)
                throw new WebFailure($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > cap)
                throw new WebFailure($"Response larger than {cap} bytes");
            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
                return await ReadCappedAsync(body, cap, token).ConfigureAwait(false);
        }
    }

    private static async Task<byte[]> ReadCappedAsync(Stream body, long cap, CancellationToken token)
    {
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
                return kept.ToArray();
            if (kept.Length + read > cap)
                throw new WebFailure($"Response larger than {cap} bytes");
            kept.Write(buffer, 0, read);
        }
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool TryHttpAddress(string url, out Uri address) =>
        Uri.TryCreate(url, UriKind.Absolute, out address!) && IsHttp(address);

    private static bool IsHttp(Uri address) =>
        (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps) && address.Host.Length > 0;

    private string Describe(Exception problem, CancellationToken shutdown) => problem switch
    {
        WebFailure failure => failure.Message,
        OperationCanceledException when shutdown.IsCancellationRequested => "Cancelled",
        OperationCanceledException => $"Timed out after {Limits.RequestTimeout.TotalSeconds:0.#} s",
        HttpRequestException http => $"Cannot connect: {http.Message}",
        IOException io => $"Connection broken: {io.Message}",
        UnauthorizedAccessException => "File cannot be read",
        _ => $"{problem.GetType().Name}: {problem.Message}",
    };

    // An address from a feed may carry line breaks or escape codes meant for the log's reader.
    private static string Printable(string text)
    {
        var shown = text.Length > 200 ? text[..200] + "..." : text;
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        _http.Dispose();
        _shutdown.Dispose();
    }
}
