/*
 * Checks which addresses the host hands to the desktop's link opener, and how it copes when that
 * program is absent, cannot start or ends early. An address has to pass the check before a process
 * is started for it. Some tests swap the launch step for a delegate, so nothing really runs; the
 * last two start short-lived processes and skip Windows.
 */
using System.ComponentModel;
using System.Diagnostics;
using Ringspire.DesktopHost.Links;

namespace Ringspire.DesktopHost.Tests;

public sealed class UrlOpenerTests
{
    private readonly List<ProcessStartInfo> m_started = new();

    /// <summary>
    /// Notes the start info and reports success, so m_started shows exactly what would have been
    /// run.
    /// </summary>
    private UrlOpener Opener() => new(info =>
    {
        m_started.Add(info);
        return true;
    });

    /// <summary>
    /// Besides wrong schemes, the cases cover relative paths, white space and control characters,
    /// quotes, text that looks like a command option, a user name in the address, a missing // and
    /// a host that is not ASCII.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript://x/%0Aalert(1)")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("ftp://example.org/file")]
    [InlineData("smb://server/share")]
    [InlineData("Orbhurl/service.html")]
    [InlineData("../service.html")]
    [InlineData("//example.org/x")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/a\nb")]
    [InlineData("https://example.org/\r")]
    [InlineData("https://example.org/\t")]
    [InlineData(" https://example.org/")]
    [InlineData("-https://example.org/")]
    [InlineData("--help")]
    [InlineData("https://user:pw@example.org/")]
    [InlineData("https:example.org")]
    [InlineData("https://exa\u00e4mple.org/")]
    [InlineData("https://example.org/\"quoted\"")]
    [InlineData("")]
    [InlineData(null)]
    public void Unsafe_addresses_never_reach_the_opener(string? url)
    {
        Assert.False(SafeUrl.Check(url, out var address, out var reason));
        Assert.Equal("", address);
        Assert.NotEqual("", reason);

        Assert.False(Opener().Open(url));
        Assert.Empty(m_started);
    }

    [Theory]
    [InlineData("https://ringspire.example/Orbhurl/service.html", "https://ringspire.example/Orbhurl/service.html")]
    [InlineData("http://127.0.0.1:8080/Orbhurl/privacy.html", "http://127.0.0.1:8080/Orbhurl/privacy.html")]
    [InlineData("HTTPS://Example.org/Path?q=1&r=%20", "HTTPS://Example.org/Path?q=1&r=%20")]
    [InlineData("market://details?id=com.ringspire.game", "market://details?id=com.ringspire.game")]
    public void Web_and_store_addresses_go_to_the_opener_as_its_one_argument(string url, string handedOn)
    {
        Assert.True(Opener().Open(url));

        var info = Assert.Single(m_started);
        // The address must be a single entry of ArgumentList, with its case and escapes unchanged
        // and no shell in between to split or interpret it.
        Assert.Equal([handedOn], info.ArgumentList);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_a_failed_open_not_an_error()
    {
        // Process.Start throws this exception when the program is not found, and Open has to turn
        // it into false.
        var opener = new UrlOpener(_ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://example.org/"));
    }

    [Fact]
    public void Without_a_desktop_links_are_checked_but_not_opened()
    {
        var opener = new UrlOpener(launch: null);

        // Both calls give false for different reasons: this address passes the check but there is
        // nothing to launch it with.
        Assert.False(opener.Open("https://example.org/"));
        Assert.False(opener.Open("file:///etc/passwd"));
    }

    [Fact]
    public void An_opener_that_ends_at_once_still_counts_as_opened_every_time()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("ringspire-opener-");
        try
        {
            // Ends as soon as it starts, after a word on each stream, as a desktop opener handing off to a browser does.
            var standIn = Path.Combine(folder.FullName, "open-now");
            File.WriteAllText(standIn, "#!/bin/sh\necho \"$1\"\necho opened >&2\n");
            File.SetUnixFileMode(standIn, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var opener = UrlOpener.ForDesktop(standIn);

            var failures = 0;
            // Whether the child ends before the host lets go of it varies from run to run, so one
            // try would prove little.
            for (var i = 0; i < 100; i++)
            {
                if (!opener.Open("https://example.org/terms")) failures++;
            }

            Assert.Equal(0, failures);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Letting_go_of_an_opener_that_has_already_ended_never_fails()
    {
        if (OperatingSystem.IsWindows()) return;
        for (var i = 0; i < 50; i++)
        {
            var info = new ProcessStartInfo("true") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            var process = Process.Start(info)!;
            // Waiting first makes sure the process is over by the time Detach gets it.
            process.WaitForExit();

            Assert.True(UrlOpener.Detach(process));
        }
    }
}
