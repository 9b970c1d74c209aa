/*
 * Checks which addresses UrlOpener accepts and how it hands them to the operating system. The
 * opener is given a launcher that records the ProcessStartInfo and starts nothing, and a platform,
 * so the Linux, macOS and Windows paths can be tested on one machine. Refused addresses must never
 * reach the launcher, and a refusal or failed launch gives false and one log line.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Skyhaul.Engine.Host;

namespace Skyhaul.Engine.Tests.Host;

public sealed class UrlOpenerTests
{
    private readonly MemoryLogSink _sink = new();
    private readonly List<ProcessStartInfo> _launches = [];

    /// <summary>
    /// The launcher's result is fixed by launchSucceeds. Openers made in one test share the sink
    /// and the launch list, so their counts add up.
    /// </summary>
    private UrlOpener OpenerOn(OSPlatform platform, bool launchSucceeds = true) =>
        new(new EngineLog(_sink), info =>
        {
            _launches.Add(info);
            return launchSucceeds;
        }, platform);

    /// <summary>
    /// The cases cover other schemes, text that a program could take for an option, addresses with
    /// spaces or line breaks, schemes with nothing behind them and text without a scheme.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-x")]
    [InlineData("--help")]
    [InlineData("http://a; rm -rf /")]
    [InlineData("http://ok.example/\nsecond line")]
    [InlineData("-https://ok.example/")]
    [InlineData("ftp://ok.example/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("market:")]
    [InlineData("https://")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("ok.example/path")]
    [InlineData("")]
    public void Addresses_outside_the_allow_list_are_refused_with_one_log_line(string url)
    {
        var opener = OpenerOn(OSPlatform.Linux);

        Assert.False(UrlOpener.IsAllowed(url));
        Assert.False(opener.Open(url));

        Assert.Empty(_launches);
        var line = Assert.Single(_sink.Lines);
        Assert.StartsWith("Refused to open URL: ", line);
        // Matters for the address that contains a line break: the refusal must still be a single
        // line.
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>
    /// Upper case in the scheme is accepted. Characters such as $( ), backticks and | may stay in
    /// the address, because it is passed as an argument and no shell interprets it.
    /// </summary>
    [Theory]
    [InlineData("https://ok.example/path?q=1&r=$(x)")]
    [InlineData("http://ok.example/a`b`|c>d")]
    [InlineData("HTTPS://OK.EXAMPLE/")]
    [InlineData("market://details?id=com.example.game")]
    [InlineData("Market://details?id=com.example.game")]
    public void Allowed_addresses_go_to_the_opener_program_as_exactly_one_argument_without_a_shell(string url)
    {
        foreach (var (platform, program) in new[] { (OSPlatform.Linux, "xdg-open"), (OSPlatform.OSX, "open") })
        {
            // The list is shared by both passes, so it is emptied for Assert.Single to see only
            // the launch of this platform.
            _launches.Clear();

            Assert.True(UrlOpener.IsAllowed(url));
            Assert.True(OpenerOn(platform).Open(url));

            var launch = Assert.Single(_launches);
            Assert.Equal(program, launch.FileName);
            Assert.False(launch.UseShellExecute);
            Assert.Equal([url], launch.ArgumentList);
            // ProcessStartInfo takes either Arguments or ArgumentList; starting a process with
            // both filled in throws.
            Assert.Equal("", launch.Arguments);
        }
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void On_windows_the_validated_address_itself_is_handed_to_the_url_association()
    {
        Assert.True(OpenerOn(OSPlatform.Windows).Open("https://ok.example/"));

        var launch = Assert.Single(_launches);
        // With UseShellExecute the address itself is the thing to open and Windows picks the
        // program for it, so there are no arguments.
        Assert.Equal("https://ok.example/", launch.FileName);
        Assert.True(launch.UseShellExecute);
        Assert.Empty(launch.ArgumentList);
        Assert.Equal("", launch.Arguments);
    }

    [Fact]
    public void A_launch_that_fails_or_throws_logs_one_line_and_returns_false()
    {
        Assert.False(OpenerOn(OSPlatform.Linux, launchSucceeds: false).Open("https://ok.example/"));
        Assert.Single(_sink.Lines);

        // Process.Start throws this exception type when a program cannot be started. The opener
        // has to turn it into a log line that keeps the message, and return false.
        var throwing = new UrlOpener(new EngineLog(_sink), _ => throw new System.ComponentModel.Win32Exception("xdg-open not found"));
        Assert.False(throwing.Open("https://ok.example/"));
        Assert.Equal(2, _sink.Lines.Count);
        Assert.Contains("xdg-open not found", _sink.Lines[1]);
    }
}
