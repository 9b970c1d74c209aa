/*
 * Runs WebClient against a loopback server and checks its text, image and file results, its limits
 * and its error lines. A request does its work away from the main loop but becomes done only when
 * the host steps, so the tests pass it through Finish, which steps the headless host until it
 * completes. The server's answers are registered by path before the request starts. Failures are
 * expected as an Error text on the request, not as exceptions.
 */
using System.Buffers.Binary;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Net;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Engine.Tests.Net;

public sealed class WebClientTests : IDisposable
{
    /// <summary>
    /// The caps are small so that little data is enough to break them: 1500 bytes of text, 6000
    /// bytes of image, or a side above 64 pixels.
    /// </summary>
    private static readonly WebLimits Tight = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(2),
        // Long enough that a loaded test machine answering on loopback never runs out of time,
        // short enough that the hanging server's case stays quick.
        RequestTimeout = TimeSpan.FromSeconds(4),
        MaxRedirects = 3,
        MaxTextBytes = 1000,
        MaxImageBytes = 5000,
        MaxImageSide = 64,
        MaxImagePixels = 64 * 64,
    };

    private readonly LoopbackServer _server = new();
    private readonly HeadlessHost _host = HeadlessHost.CreateInMemory();
    private readonly WebClient _client;
    private readonly TempFolder _folder = new();

    public WebClientTests()
    {
        // The client hands its results to this host's main thread, so nothing completes unless
        // this same host is stepped.
        _client = new WebClient(_host.Runtime.MainThread, Tight);
        _host.Runtime.Services.Set(_client);
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task A_text_answer_becomes_done_only_when_the_main_loop_takes_its_turn()
    {
        // The answer starts with a byte order mark, which must be gone from the text read back.
        _server.ServeText("/feed.json", "\uFEFF{\"slots\": []}");

        var request = _client.GetText(_server.Url("/feed.json"));
        // The host is not stepped during this wait, so the download may end but the request must
        // stay open.
        await Task.Delay(300);

        Assert.False(request.IsDone, "A finished download waits for the frame's turn for work from other threads.");
        await Finish(request);
        Assert.Null(request.Error);
        Assert.Equal("{\"slots\": []}", request.Text);
    }

    [Fact]
    public async Task An_image_is_decoded_to_its_pixels_and_a_relative_redirect_is_followed()
    {
        var picture = new Picture(3, 2);
        picture.SetPixel(0, 0, new Color32(255, 0, 0));
        picture.SetPixel(2, 1, new Color32(10, 20, 30, 40));
        _server.Serve("/images/banner.png", PngFile.Encode(picture), "image/png");
        _server.Redirect("/old/banner.png", "/images/banner.png", 301);

        var request = await Finish(_client.GetImage(_server.Url("/old/banner.png")));

        Assert.Null(request.Error);
        Assert.Equal((3, 2), (request.Picture!.Width, request.Picture.Height));
        Assert.Equal(picture.Pixels, request.Picture.Pixels);
    }

    /// <summary>
    /// Pairs a path set up by ServeHostileAnswers with a piece of the error it must give. The path
    /// /missing is not registered there, which is how it comes to answer 404.
    /// </summary>
    public static TheoryData<string, string> HostileAnswers => new()
    {
        { "/big", "larger than" },
        { "/big-declared", "larger than" },
        { "/cut", "" },
        { "/hang", "Timed out" },
        { "/to-file", "non-http" },
        { "/to-ftp", "non-http" },
        { "/loop", "redirects" },
        { "/huge-image", "outside the limits" },
        { "/not-image", "Not a PNG or JPEG" },
        { "/garbage-png", "does not decode" },
        { "/missing", "HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public async Task A_hostile_answer_ends_in_an_error_line_and_no_result(string path, string error)
    {
        ServeHostileAnswers();

        var request = await Finish(_client.GetImage(_server.Url(path)));

        Assert.NotNull(request.Error);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Bytes);
        Assert.Null(request.Picture);
    }

    [Fact]
    public async Task A_text_body_over_its_cap_is_refused_even_without_a_declared_length()
    {
        // With no declared length the excess can be noticed only while the body is being read.
        _server.ServeWithoutLength("/feed.json", new byte[1500]);

        var request = await Finish(_client.GetText(_server.Url("/feed.json")));

        Assert.Contains("larger than 1000 bytes", request.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/banner.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public async Task Only_http_and_https_addresses_are_fetched(string url)
    {
        var request = await Finish(_client.GetBytes(url));

        Assert.StartsWith("Only http and https", request.Error);
    }

    [Fact]
    public async Task A_file_read_stays_in_its_folder_and_never_follows_a_link()
    {
        // The target is a real, valid image beside the cache folder. The link and the ../ name
        // both lead to it, so their refusals cannot come from a missing or broken file.
        var outside = _folder.File("outside.png");
        var inside = Directory.CreateDirectory(_folder.File("cache")).FullName;
        File.WriteAllBytes(outside, PngFile.Encode(new Picture(2, 2)));
        File.Copy(outside, Path.Combine(inside, "banner_0.png"));
        File.CreateSymbolicLink(Path.Combine(inside, "linked_0.png"), outside);

        Assert.Null((await Finish(_client.ReadImageFile(inside, "banner_0.png"))).Error);
        Assert.Equal("File is a link", (await Finish(_client.ReadImageFile(inside, "linked_0.png"))).Error);
        foreach (var name in new[] { "../outside.png", "..", "sub/banner_0.png", outside })
            Assert.StartsWith("Not a plain file name", (await Finish(_client.ReadImageFile(inside, name))).Error);
    }

    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 2, 0, 0, 0, 1, 0 }, 512, 256)]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 200, 1, 44, 3 }, 300, 200)]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11 }, 0, 0)]
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 0, 1, 0 }, 0, 0)]
    public async Task The_header_gives_the_size_without_decoding(byte[] header, int width, int height)
    {
        var known = ImageChecks.TryReadSize(header, out var w, out var h);

        // A width of 0 in the data marks a header from which no size can be read.
        Assert.Equal(width > 0, known);
        Assert.Equal((width, height), known ? (w, h) : (0, 0));
    }

    private void ServeHostileAnswers()
    {
        var image = PngFile.Encode(new Picture(4, 4));
        _server.Serve("/big", new byte[6000]);
        // Declares a million bytes but sends 100, so the declared length alone has to cause the
        // refusal.
        _server.Truncate("/big-declared", new byte[100], 1_000_000);
        // Half the image is sent under its full length, so the connection ends before the promised
        // bytes arrive.
        _server.Truncate("/cut", image[..(image.Length / 2)], image.Length);
        _server.Hang("/hang");
        _server.Redirect("/to-file", "file:///etc/passwd");
        _server.Redirect("/to-ftp", "ftp://127.0.0.1/banner.png");
        _server.Redirect("/loop", "/loop");
        // Works on a copy because the intact image is used again below. In a PNG the width is
        // stored at byte 16 and the height at byte 20, both big-endian.
        var huge = (byte[])image.Clone();
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 100_000);
        _server.Serve("/huge-image", huge);
        _server.Serve("/not-image", "<html>banner</html>"u8.ToArray());
        // The first 33 bytes are the 8-byte PNG signature and the 25-byte header chunk. The 4 by 4
        // size therefore passes the limits, and the failure comes from decoding the zeros that
        // follow.
        var garbage = image[..33].Concat(new byte[200]).ToArray();
        _server.Serve("/garbage-png", garbage);
    }

    /// <summary>
    /// Steps the host until the request is done and returns that same request, failing the test if
    /// it never finishes.
    /// </summary>
    private async Task<WebRequest> Finish(WebRequest request)
    {
        // Must stay above the 4-second RequestTimeout, or the hanging answer would fail here
        // before the client reports its own timeout.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            _host.Step();
            await Task.Delay(5);
        }
        Assert.True(request.IsDone, $"The request for {request.Url} did not finish.");
        return request;
    }
}
