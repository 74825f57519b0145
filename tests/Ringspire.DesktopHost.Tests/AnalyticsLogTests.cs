/*
 * Drives AnalyticsLog, mostly on its own and once through DesktopHost, and reads back the file it
 * leaves. Append only hands a line to a writer thread, so a test must flush or dispose before it
 * can rely on the file's content. Failures are caused by blocking the file's path, and slow disks
 * by holding the OpeningFile hook. What the writer reports goes to the shared log sink, which some
 * tests swap for a sink of their own.
 */
using Ringspire.DesktopHost.Tests.Support;

namespace Ringspire.DesktopHost.Tests;

/// <summary>The analytics file is written in the background, in order, whole lines, nothing lost at pause or quit.</summary>
public sealed class AnalyticsLogTests : IDisposable
{
    private readonly HostTestRuntime m_t = new();

    public void Dispose() => m_t.Dispose();

    private string FilePath => Path.Combine(m_t.DataFolder, AnalyticsLog.FileName);

    /// <summary>
    /// A missing file reads as no lines, so a lost write fails as a comparison and not as an
    /// exception.
    /// </summary>
    private string[] FileLines() => File.Exists(FilePath) ? File.ReadAllLines(FilePath) : [];

    /// <summary>
    /// The exact text of one line, so the comparisons also pin the field order and the lack of
    /// spaces. For 3 it is {"method":"UploadAfEvent","args":["e3"]}.
    /// </summary>
    private static string Expected(int i) => $$"""{"method":"UploadAfEvent","args":["e{{i}}"]}""";

    [Theory]
    [InlineData("flush")]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("dispose")]
    public void Every_event_is_on_disk_in_order_once_the_host_is_flushed_paused_quit_or_disposed(string how)
    {
        var host = new DesktopHost(m_t.DataFolder, new HostSettings());
        host.Attach(m_t.Runtime);
        for (var i = 0; i < 500; i++) host.Call("UploadAfEvent", "e" + i);

        // Each branch is the last thing done before the file is read, so each must itself wait for
        // the 500 queued lines.
        switch (how)
        {
            case "flush": host.Flush(); break;
            case "pause": m_t.Runtime.Pause(true); break;
            case "quit": m_t.Runtime.Shutdown(); break;
            default: host.Dispose(); break;
        }

        Assert.Equal(Enumerable.Range(0, 500).Select(Expected), FileLines());
    }

    [Fact]
    public void Lines_appended_while_a_reader_watches_are_always_whole()
    {
        using var log = new AnalyticsLog(m_t.DataFolder);
        // Long lines make a write that is split in the middle far more likely to be seen.
        var long_ = new string('x', 5000);
        for (var i = 0; i < 200; i++)
        {
            log.Append("Upload103Bridge", [long_ + i, "", "", "", ""]);
            // A reader may catch the line being written, but every line before it is whole: lines
            // are never split by another line or left unfinished.
            if (File.Exists(FilePath))
            {
                var text = File.ReadAllText(FilePath);
                // Keeps the text up to the last line break. With no break yet, LastIndexOf gives
                // -1 and the slice is empty, so an unfinished first line is not judged.
                var complete = text[..(text.LastIndexOf('\n') + 1)];
                foreach (var line in complete.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    Assert.True(line.StartsWith('{') && line.EndsWith('}'), "a line was cut short");
                }
            }
        }
        log.Flush();
        var lines = FileLines();
        Assert.Equal(200, lines.Length);
        Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
    }

    [Theory]
    // A folder where the file should be: every write fails with an I/O error.
    [InlineData("folder in the way")]
    // A name the system refuses outright: not an I/O error, and still only a log line.
    [InlineData("name refused")]
    public void A_file_that_cannot_be_written_costs_a_log_line_not_an_exception(string how)
    {
        var folder = m_t.DataFolder;
        // A directory with the file's own name makes opening the file fail.
        if (how == "folder in the way") Directory.CreateDirectory(FilePath);
        else folder = Path.Combine(m_t.DataFolder, "bad\0name");
        using var log = new AnalyticsLog(folder);
        var lines = new List<string>();
        // Set before the append, because the writer thread may report the failure at any moment
        // after it.
        Engine.Logging.Log.Sink = new ListSink(lines);

        log.Append("UploadAfEvent", ["lost"]);
        // Waits for the writer's attempt; neither this call nor the append may throw although the
        // line is lost.
        log.Flush();

        Assert.Contains(lines, l => l.Contains("analytics event UploadAfEvent lost", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text has no line break at its end, as after a crash in mid-write, and the second
    /// is a complete line. The number counts the lines that stay cut: the broken one is closed off
    /// with a line break, not repaired or removed.
    /// </summary>
    [Theory]
    [InlineData("{\"method\":\"UploadAfEvent\",\"args\":[\"cut", 1)]
    [InlineData("{\"method\":\"UploadAfEvent\",\"args\":[\"whole\"]}\n", 0)]
    public void A_last_line_cut_by_an_earlier_run_is_ended_before_anything_is_appended(string before, int cut)
    {
        Directory.CreateDirectory(m_t.DataFolder);
        File.WriteAllText(FilePath, before);

        // The block disposes the log before the file is read.
        using (var log = new AnalyticsLog(m_t.DataFolder))
        {
            log.Append("UploadAfEvent", ["e0"]);
            log.Append("UploadAfEvent", ["e1"]);
            log.Flush();
        }

        var lines = FileLines();
        Assert.Equal(before.TrimEnd('\n'), lines[0]);
        // Without the added line break e0 would be glued to the cut text, and both lines would be
        // unreadable.
        Assert.Equal([Expected(0), Expected(1)], lines[1..]);
        Assert.EndsWith("\n", File.ReadAllText(FilePath), StringComparison.Ordinal);
        // Also shows that a whole last line gets no extra empty line, since an empty line would
        // count as one not ending in a brace.
        Assert.Equal(cut, lines.Count(l => !l.EndsWith('}')));
    }

    [Fact]
    public void Events_after_disposal_are_still_written()
    {
        var log = new AnalyticsLog(m_t.DataFolder);
        log.Append("UploadAfEvent", ["e0"]);
        log.Dispose();
        // Nothing flushes after this, so an append after disposal must have its line on disk by
        // the time it returns.
        log.Append("UploadAfEvent", ["e1"]);

        Assert.Equal([Expected(0), Expected(1)], FileLines());
    }

    [Fact]
    public void A_log_that_fails_on_the_writer_thread_does_not_stop_the_writer()
    {
        var before = Engine.Logging.Log.Sink;
        Engine.Logging.Log.Sink = new ThrowingSink();
        try
        {
            // The folder in the way makes the write fail, which leads the writer to the throwing
            // sink.
            Directory.CreateDirectory(FilePath);
            using var log = new AnalyticsLog(m_t.DataFolder);
            // The write fails, and so does the log line that reports it.
            log.Append("UploadAfEvent", ["lost"]);
            log.Flush();

            // Clears the way, so the second append succeeds if the writer thread is still alive.
            // The first line is not tried again, so only e1 is expected.
            Directory.Delete(FilePath);
            log.Append("UploadAfEvent", ["e1"]);
            log.Flush();

            Assert.Equal([Expected(1)], FileLines());
        }
        finally
        {
            // The sink is shared beyond this test, so it is put back even when an assertion fails.
            Engine.Logging.Log.Sink = before;
        }
    }

    [Fact]
    public void Events_racing_the_disposal_are_all_written_once_and_in_order()
    {
        // Events keep coming from another thread while the log is disposed: those that arrive while
        // the writer finishes its last batch neither overtake that batch nor go missing.
        const int count = 1000;
        for (var round = 0; round < 10; round++)
        {
            // A folder for each round, so every file must hold exactly the events of its own
            // round.
            var folder = Path.Combine(m_t.DataFolder, "round" + round);
            var log = new AnalyticsLog(folder);
            using var underWay = new ManualResetEventSlim();
            var producer = new Thread(() =>
            {
                for (var i = 0; i < count; i++)
                {
                    log.Append("UploadAfEvent", ["e" + i]);
                    // Set after event 250 of 1000, so the disposal starts while the producer most
                    // likely still has events to send.
                    if (i == count / 4) underWay.Set();
                }
            });
            producer.Start();
            underWay.Wait();
            log.Dispose();
            // Events appended after Dispose has returned count too, so the file is complete only
            // once the producer has ended.
            producer.Join();

            Assert.Equal(Enumerable.Range(0, count).Select(Expected), File.ReadAllLines(Path.Combine(folder, AnalyticsLog.FileName)));
        }
    }

    [Fact]
    public async Task A_flush_stuck_on_the_disk_gives_up_and_the_line_is_written_later()
    {
        // The writer is held where it opens the file, as on a disk that does not answer.
        using var diskAnswers = new ManualResetEventSlim(false);
        var lines = new List<string>();
        Engine.Logging.Log.Sink = new ListSink(lines);
        // The hook runs on the writer before the file is opened and blocks there until the event
        // is set. The 200 milliseconds bound how long a flush waits.
        var log = new AnalyticsLog(m_t.DataFolder, TimeSpan.FromMilliseconds(200)) { OpeningFile = diskAnswers.Wait };
        log.Append("UploadAfEvent", ["e0"]);

        var flush = Task.Run(log.Flush);
        // The 30 seconds only keep a hanging flush from hanging the test run; WhenAny must return
        // the flush itself, not the delay.
        Assert.Same(flush, await Task.WhenAny(flush, Task.Delay(TimeSpan.FromSeconds(30))));
        Assert.Contains(lines, l => l.Contains("analytics flush gave up", StringComparison.Ordinal));
        // The writer is still held before the opening, so giving up has created nothing.
        Assert.False(File.Exists(FilePath));

        // The disk answers again: the line still queued is written, and disposal waits for it.
        diskAnswers.Set();
        log.Dispose();
        Assert.Equal([Expected(0)], FileLines());
    }

    [Fact]
    public void Lines_that_come_while_the_writer_writes_go_out_together_in_its_next_batch()
    {
        // The writer is held in its first batch; five more lines come meanwhile.
        using var firstOpened = new ManualResetEventSlim(false);
        using var diskAnswers = new ManualResetEventSlim(false);
        var opened = 0;
        var log = new AnalyticsLog(m_t.DataFolder)
        {
            OpeningFile = () =>
            {
                // Only the first opening is held; later ones pass straight through. The hook runs
                // on the writer thread and the count is read by the test, hence the interlocked
                // access.
                if (Interlocked.Increment(ref opened) == 1)
                {
                    firstOpened.Set();
                    diskAnswers.Wait();
                }
            },
        };
        log.Append("UploadAfEvent", ["e0"]);
        // Wait until the writer has taken e0 as its batch. Otherwise the next five could join it,
        // and a single opening would be enough.
        Assert.True(firstOpened.Wait(TimeSpan.FromSeconds(30)));
        for (var i = 1; i <= 5; i++) log.Append("UploadAfEvent", ["e" + i]);

        diskAnswers.Set();
        log.Flush();
        log.Dispose();

        // The file is opened once per batch: first for e0, then once for e1 to e5 together.
        Assert.Equal(2, Volatile.Read(ref opened));
        Assert.Equal(Enumerable.Range(0, 6).Select(Expected).ToList(), FileLines());
    }

    private sealed class ThrowingSink : Engine.Logging.ILogSink
    {
        public void Write(Engine.Logging.LogLevel level, string message) => throw new InvalidOperationException("the log is broken");
    }

    private sealed class ListSink(List<string> lines) : Engine.Logging.ILogSink
    {
        public void Write(Engine.Logging.LogLevel level, string message)
        {
            // The writer thread may log while another thread does, and List does not allow
            // concurrent adds.
            lock (lines) lines.Add(message);
        }
    }
}
