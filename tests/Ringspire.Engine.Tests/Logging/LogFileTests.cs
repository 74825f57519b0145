/*
 * Checks LogFile against real files in a temporary folder: line format, file permissions,
 * rotation, redaction and the recent lines kept in memory. Lines reach the disk through a
 * background writer, so a test calls Flush before it reads a file. The last test goes through the
 * static Log instead, which a Runtime connects to the file, and so has shared state to put back.
 */
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Tests.Logging;

/// <summary>The player's log file: what reaches it, where it rotates, who may read it, and what never goes in.</summary>
public sealed class LogFileTests : IDisposable
{
    // Only a guard for the background writer; no test depends on how fast it is.
    private static readonly TimeSpan s_flush = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own and finds no file
    /// of another.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "ringspire-logfile-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(m_folder);

    /// <summary>
    /// Without recursive the call would throw, since the folder still holds the logs.
    /// </summary>
    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    private string LogPath => Path.Combine(m_folder, LogFile.FileName);

    [Fact]
    public void Lines_reach_the_file_stamped_with_their_level_and_only_the_user_may_read_it()
    {
        using (var log = LogFile.Open(LogPath))
        {
            log.Write(LogLevel.Warning, "first");
            log.Write(LogLevel.Error, "second");
            // The result is checked so that a writer that did not finish in time fails here, and
            // not below as a missing line.
            Assert.True(log.Flush(s_flush));
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        // The stamp is in UTC with milliseconds and contains no space; the last test relies on
        // that when it cuts the stamp off at the first space.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[warn\] first$", lines[0]);
        Assert.EndsWith(" [error] second", lines[1]);
        // The Unix file mode calls throw on Windows, hence the check.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
    }

    [Fact]
    public void A_log_left_readable_by_others_is_made_private_and_continued()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(LogPath, "from the last run\n");
        File.SetUnixFileMode(LogPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using (var log = LogFile.Open(LogPath))
        {
            log.Write(LogLevel.Warning, "this run");
            Assert.True(log.Flush(s_flush));
        }

        // Opening has to narrow the mode of a file that already exists, and writing has to append:
        // the old line is still first.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal("from the last run", lines[0]);
        Assert.EndsWith("[warn] this run", lines[1]);
    }

    [Fact]
    public void Past_the_limit_the_file_moves_aside_once_and_only_one_older_copy_is_kept()
    {
        const int limit = 2000;
        using (var log = LogFile.Open(LogPath, limit))
        {
            // About 60 bytes a line: 200 lines are six limits' worth.
            for (var i = 0; i < 200; i++) log.Write(LogLevel.Warning, "line " + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(log.Flush(s_flush));
        }

        // Both files stay within the limit, so the move has to come before the line that would
        // pass it, not after.
        Assert.True(new FileInfo(LogPath).Length <= limit);
        Assert.True(new FileInfo(LogPath + ".1").Length <= limit);
        // The file has filled up several times by now, yet only two names exist: a later move
        // replaces the .1 copy.
        Assert.Equal([LogFile.FileName, LogFile.FileName + ".1"], Directory.GetFiles(m_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var current = File.ReadAllLines(LogPath);
        var older = File.ReadAllLines(LogPath + ".1");
        // The newest line is last in the current file, and the older copy ends right where it begins.
        Assert.EndsWith("line 0199", current[^1]);
        // The numbers are padded to four digits, so the last four characters of a line are its
        // number. If the current file began with 0160, the older copy would have to end with 0159;
        // a gap would mean a line lost in the move.
        var firstCurrent = int.Parse(current[0][^4..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith("line " + (firstCurrent - 1).ToString("D4", System.Globalization.CultureInfo.InvariantCulture), older[^1]);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath + ".1"));
    }

    /// <summary>
    /// Each row holds a line and the text that must be written for it. Only the value goes: names,
    /// separators, quotes and the parameters that follow stay. A value after appKey= is replaced
    /// while one after a bare key= is kept, so a looser match on "key" would break the last row.
    /// </summary>
    public static TheoryData<string, string> Secrets => new()
    {
        { "device id: 3f9a1c2e77b0 in use", "device id: [redacted] in use" },
        { "GET /api/v4/configurations?appKey=ab12cd34&sign=ZmFrZXNpZ24=&v=3", "GET /api/v4/configurations?appKey=[redacted]&sign=[redacted]&v=3" },
        { "row {\"apiSecret\":\"s3cr3tvalue\",\"desKey\":\"k3yk3yk3y\"}", "row {\"apiSecret\":\"[redacted]\",\"desKey\":\"[redacted]\"}" },
        { "Authorization: Bearer-abcdef", "Authorization: [redacted]" },
        { "refresh_token=xyz987 expired", "refresh_token=[redacted] expired" },
        // Ordinary lines keep their words, including a configuration key and short numbers.
        { "MessageCfg.json: key=level_title is missing; level 12 of 100", "MessageCfg.json: key=level_title is missing; level 12 of 100" },
    };

    [Theory]
    [MemberData(nameof(Secrets))]
    public void Keys_tokens_and_identifiers_never_reach_the_disk(string line, string written)
    {
        using (var log = LogFile.Open(LogPath))
        {
            // The device id is registered by its value. The other secrets are registered nowhere
            // and must be recognised from the line itself.
            log.Redactor.Add("3f9a1c2e77b0");
            log.Write(LogLevel.Error, line);
            Assert.True(log.Flush(s_flush));
            // The lines kept in memory must be redacted as well, not only those on disk.
            Assert.EndsWith(written, Assert.Single(log.RecentLines()));
        }

        Assert.EndsWith("[error] " + written, Assert.Single(File.ReadAllLines(LogPath)));
    }

    [Fact]
    public void The_recent_lines_are_the_last_fifty_in_order()
    {
        using var log = LogFile.Open(LogPath);
        for (var i = 0; i < 120; i++) log.Write(LogLevel.Warning, "n" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // If the block counted as a line, it would push n70 out of the fifty.
        log.WriteBlock("a block is not a line");

        // There is no Flush before this: recent lines must be there as soon as Write returns.
        var recent = log.RecentLines();

        Assert.Equal(LogFile.RecentCapacity, recent.Count);
        // Of n0 to n119 the last fifty are n70 to n119. The text after the last space is the
        // message, without stamp and level.
        Assert.Equal(Enumerable.Range(70, 50).Select(i => "n" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), recent.Select(l => l[(l.LastIndexOf(' ') + 1)..]));
    }

    [Fact]
    public void After_the_game_switches_its_log_off_warnings_and_errors_still_reach_the_file_and_the_rest_only_with_the_log_forced()
    {
        foreach (var forced in new[] { false, true })
        {
            var path = Path.Combine(m_folder, $"forced-{forced}.log");
            var log = LogFile.Open(path);
            var previousForced = Log.Forced;
            try
            {
                // Nothing else here joins Log to this file, so it is the making of the runtime
                // that does it; KeepAlive below holds on to it until the flush is through.
                var runtime = new Runtime(new RuntimeOptions { ContentRoot = m_folder, LogFile = log, LogSink = new NullSink() });
                Log.Forced = forced;
                Log.Enabled = false;
                Log.Info("an info line");
                Log.Warning("a warning");
                Log.Error("an error");
                Log.ContentError("a missing screen");
                Assert.True(log.Flush(s_flush));
                GC.KeepAlive(runtime);
            }
            finally
            {
                // Log is static, so the old value is put back even when an assertion fails, or
                // later tests would run with it.
                Log.Forced = previousForced;
                log.Dispose();
            }

            var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
            List<string> expected = ["[warn] a warning", "[error] an error", "[error] content: a missing screen"];
            // The info line was logged first, so it goes in front.
            if (forced) expected.Insert(0, "[info] an info line");
            Assert.Equal(expected, lines);
        }
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
