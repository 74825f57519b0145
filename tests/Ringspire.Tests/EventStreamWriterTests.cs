/*
 * Checks EventStreamWriter, which puts each JSON object on a line of its own, over a writer handed
 * to it and over a file it opens itself. The in-memory tests compare the exact text; the file
 * tests look at the real file, one of them while the writer is still open. FillingWriter counts
 * write attempts, which tells a writer that gave up from one that keeps failing.
 */
using System.Text.Json.Nodes;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

public sealed class EventStreamWriterTests
{
    [Fact]
    public void Each_event_is_one_compact_line_with_text_left_readable()
    {
        var output = new StringWriter();
        using (var writer = new EventStreamWriter(output, owned: false))
        {
            writer.Write(new JsonObject { ["frame"] = 3, ["type"] = "notice", ["text"] = "提现 <ok> & \"done\"" });
            writer.Write(new JsonObject { ["frame"] = 4, ["nested"] = new JsonObject { ["a"] = new JsonArray(1, 2) } });
        }

        Assert.Equal("{\"frame\":3,\"type\":\"notice\",\"text\":\"提现 <ok> & \\\"done\\\"\"}\n{\"frame\":4,\"nested\":{\"a\":[1,2]}}\n", output.ToString());
    }

    [Fact]
    public void A_file_stream_is_readable_while_the_run_goes_on()
    {
        using var folder = new TempFolder();
        var path = folder.File("deep/er/events.jsonl");
        using var writer = EventStreamWriter.Open(path, TextWriter.Null);

        writer.Write(new JsonObject { ["type"] = "first" });

        // The writer is not disposed yet, so the line must already be flushed. ReadWrite sharing
        // is needed because the writer still holds the file open.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("{\"type\":\"first\"}", reader.ReadLine());
    }

    [Fact]
    public void An_events_file_is_readable_by_the_user_only()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var path = folder.File("run/events.jsonl");

        using (EventStreamWriter.Open(path, TextWriter.Null))
        {
        }

        // Compares the whole mode, so one stray bit for group or others fails it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>A writer whose output is gone after <c>limit</c> writes, as a file on a disk that fills up.</summary>
    private sealed class FillingWriter(int limit) : StringWriter
    {
        public int Attempts { get; private set; }

        public override void Write(string? value)
        {
            // Counts before it throws, so refused writes are counted too.
            if (++Attempts > limit) throw new IOException("No space left on device");
            base.Write(value);
        }
    }

    [Fact]
    public void An_output_that_fails_is_reported_once_and_written_no_more()
    {
        var output = new FillingWriter(limit: 1);
        var error = new StringWriter();
        var writer = new EventStreamWriter(output, owned: true, "the events file e.jsonl", error);

        writer.Write(new JsonObject { ["type"] = "first" });
        for (var i = 0; i < 5; i++) writer.Write(new JsonObject { ["type"] = "later" });
        writer.Dispose();

        Assert.True(writer.Failed);
        Assert.Equal("{\"type\":\"first\"}\n", output.ToString());
        // The first write passes and the second throws. The four after it must not reach the
        // output, or this would be 6.
        Assert.Equal(2, output.Attempts);
        Assert.Equal("ringspire: cannot write the events file e.jsonl (No space left on device); no more events are written to it; the run goes on.\n", error.ToString().ReplaceLineEndings("\n"));
    }
}
