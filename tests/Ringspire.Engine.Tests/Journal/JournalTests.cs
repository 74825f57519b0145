/*
 * Checks that a run written down by a JournalRecorder can be fed back through a JournalPlayer. A
 * test attaches the recorder to a Runtime before its first frame, runs frames and calls End; the
 * bytes are then split into lines, parsed into a player and attached to a second Runtime. Drive
 * plays both sides of the main test, and its Witness notes what each frame saw, so that the two
 * lists can be compared. The other tests cover a replay that goes astray and the lines of the
 * journal themselves.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Ringspire.Engine.Core;
using Ringspire.Engine.Http;
using Ringspire.Engine.Input;
using Ringspire.Engine.Journal;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Tests.Http;

namespace Ringspire.Engine.Tests.Journal;

/// <summary>What a recorder writes down, a player feeds back: the same frames, frame for frame.</summary>
public sealed class JournalTests
{
    /// <summary>Writes down what each frame saw of the outside world.</summary>
    private sealed class Witness : Component
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Set by Drive when it sends, and cleared by OnUpdate once the answer is noted, so the
        /// answer appears once, in the frame that first saw it.
        /// </summary>
        public HttpRequest? Request;

        protected internal override void OnUpdate()
        {
            var r = Runtime;
            var input = r.Input;
            // The R format keeps every digit of the frame length, so even a tiny difference shows.
            // One random number is drawn per frame, so another seed, or one draw too many, changes
            // the lines that follow.
            Seen.Add(string.Create(CultureInfo.InvariantCulture,
                $"{r.Clock.FrameCount} {r.Clock.UnscaledDeltaTime:R} {r.Screen.Width}x{r.Screen.Height} {input.PointerPosition} {input.IsButtonHeld(PointerButton.Left)} {input.IsKeyHeld(Key.Space)} {r.Random.Next(1000)}"));
            if (Request is { IsDone: true } done)
            {
                Seen.Add($"answer {done.StatusCode} {done.DownloadText}");
                Request = null;
            }
        }

        protected internal override void OnApplicationPause(bool paused) => Seen.Add($"pause {paused} in frame {Runtime.Clock.FrameCount}");
    }

    /// <summary>A run fed by hand: uneven frames, a resize, input, a pause and an answer that takes a while.</summary>
    private static List<string> Drive(Runtime runtime, string? url, bool world)
    {
        var witness = new SceneObject("witness").AddComponent<Witness>();
        for (var frame = 1; frame <= 150; frame++)
        {
            // Only the recorded run gets these changes. The replay must get screen size, pointer,
            // keys and pauses from the journal, or its list differs.
            if (world)
            {
                runtime.Screen.Width = frame < 40 ? 720 : 900;
                runtime.Screen.Height = 1280;
                if (frame == 10) runtime.Input.Enqueue(InputEvent.Move(new Vector2(12.5f, 300.25f)));
                if (frame == 11) runtime.Input.Enqueue(InputEvent.Down());
                if (frame == 30) runtime.Input.Enqueue(InputEvent.Up());
                if (frame == 50) runtime.Input.Enqueue(InputEvent.KeyPress(Key.Space));
                if (frame == 70) runtime.Input.Enqueue(InputEvent.ApplicationPause(true));
                if (frame == 72) runtime.Input.Enqueue(InputEvent.ApplicationPause(false));
            }
            // The replay sends too, in the same frame, because the request belongs to the game and
            // only the answer belongs to the outside world. The replay's URL differs, and the
            // recorded answer must still reach it.
            if (frame == 20)
            {
                witness.Request = runtime.Http.CreateRequest(url ?? "http://127.0.0.1:9/unused");
                witness.Request.Download = new BufferedDownload();
                witness.Request.Send();
            }
            // The world's answer comes when it comes; the frame lengths wobble as a window's do.
            if (world && witness.Request is not null) runtime.Dispatcher.WaitForWork(5);
            // On a busy machine the answer may take longer than the frames above: from frame 100 the
            // recorded run waits for it, so it always lands inside the recording.
            if (world && frame >= 100 && witness.Request is { IsDone: false }) runtime.Dispatcher.WaitForWork(30_000);
            // The recorded lengths run from 1/60 s to 6 ms more, in a cycle of seven frames. The
            // replay passes a flat 1/60 s, so equal lengths in both lists can only come from the
            // journal.
            runtime.RunFrame(world ? 1.0 / 60.0 + (frame % 7) * 0.001 : 1.0 / 60.0);
        }
        return witness.Seen;
    }

    [Fact]
    public void A_replay_sees_what_the_recorded_run_saw_frame_for_frame_with_no_server_and_no_input()
    {
        using var bed = new TestRuntime();
        using var server = new LoopbackServer(_ => new ServerReply { HoldUntil = Task.Delay(150), Body = Encoding.UTF8.GetBytes("ten o'clock") });
        var file = new MemoryStream();
        var recorded = new Runtime(new RuntimeOptions { ContentRoot = bed.ContentRoot, Seed = 9 });
        // The recorder is told the same seed as the runtime, since the replayed runtime takes its
        // own from player.Seed; with another seed the witness lines would differ in their random
        // numbers.
        var recorder = new JournalRecorder(new KeepOpen(file), 9, null, new JsonObject());
        recorded.AttachJournal(recorder);
        var seenRecorded = Drive(recorded, server.Url("/time"), world: true);
        recorder.End("quit");
        recorded.Http.Close();

        var lines = Encoding.UTF8.GetString(file.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var player = JournalPlayer.Parse(lines);
        var replayed = new Runtime(new RuntimeOptions { ContentRoot = bed.ContentRoot, Seed = player.Seed });
        replayed.AttachJournal(player);
        var seenReplayed = Drive(replayed, url: null, world: false);

        // These two make sure that the recording holds an answer and a pause at all; without them
        // two equal lists would prove much less.
        Assert.Contains(seenRecorded, s => s.StartsWith("answer 200 ten o'clock", StringComparison.Ordinal));
        Assert.Contains("pause True in frame 70", seenRecorded);
        Assert.Equal(seenRecorded, seenReplayed);
        Assert.Null(player.Mismatch);
        Assert.Equal(150, player.LastFrame);
        // One request in all, the recorded one: the replay never reached the server.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_replay_whose_state_leaves_the_recording_stops_at_the_first_checksum_after()
    {
        using var bed = new TestRuntime();
        var file = new MemoryStream();
        var recorded = new Runtime(new RuntimeOptions { ContentRoot = bed.ContentRoot });
        var recorder = new JournalRecorder(new KeepOpen(file), 1, null, new JsonObject());
        recorded.AttachJournal(recorder);
        var box = new SceneObject("box");
        for (var i = 0; i < 200; i++) recorded.RunFrame(1.0 / 60.0);
        recorder.End("quit");

        var player = JournalPlayer.Parse(Encoding.UTF8.GetString(file.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var replayed = new Runtime(new RuntimeOptions { ContentRoot = bed.ContentRoot });
        replayed.AttachJournal(player);
        var moved = new SceneObject("box");
        // The bound equals the recorded length, so a player that missed the change would end the
        // loop with no quit requested and fail below.
        for (var i = 0; i < 200 && !replayed.QuitRequested; i++)
        {
            // The replayed box slips a hair in frame 61: the checksum of frame 120 catches it.
            if (replayed.Clock.FrameCount == 60) moved.Transform.LocalPosition = new Vector3(0, 1e-6f, 0);
            replayed.RunFrame(1.0 / 60.0);
        }

        Assert.True(replayed.QuitRequested);
        // The quit is asked for in frame 120 itself, which leaves the last 80 recorded frames
        // unplayed. The checksum of frame 60 still matches, as the box moves after it.
        Assert.Equal(120, replayed.Clock.FrameCount);
        Assert.Contains("at frame 120 ", player.Mismatch);
        GC.KeepAlive(box);
    }

    [Fact]
    public void Plain_frames_of_one_length_are_one_line_and_a_checksum_is_written_once_a_second()
    {
        using var bed = new TestRuntime();
        var file = new MemoryStream();
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = bed.ContentRoot });
        var recorder = new JournalRecorder(new KeepOpen(file), 1, null, new JsonObject());
        runtime.AttachJournal(recorder);
        for (var i = 0; i < 130; i++) runtime.RunFrame(1.0 / 60.0);
        recorder.End("limit");

        var lines = Encoding.UTF8.GetString(file.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first line is the header and the last the end record; what lies between describes
        // frames.
        var frames = lines[1..^1].Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        // Here f is the first frame of a line and n how many it covers, one when absent. Frame 1
        // stands alone with the screen size, 2 covers 58 frames up to 59, 60 carries a checksum,
        // 61 covers 59 up to 119, 120 carries the next, and 121 covers the last 10: 130 in all.
        Assert.Equal([1L, 2, 60, 61, 120, 121], frames.Select(f => (long)f["f"]!));
        Assert.Equal([1L, 58, 1, 59, 1, 10], frames.Select(f => f["n"] is { } n ? (long)n : 1));
        Assert.Equal([60L, 120], frames.Where(f => f["sum"] is not null).Select(f => (long)f["f"]!));
        Assert.NotNull(frames[0]["screen"]);
        Assert.Equal("""{"end":130,"how":"limit"}""", lines[^1]);
    }

    /// <summary>Lets the test read the stream after the recorder closed it.</summary>
    private sealed class KeepOpen(MemoryStream inner) : Stream
    {
        /// <summary>
        /// Dispose is not overridden, so closing this stream leaves the inner one open. Read, Seek
        /// and SetLength throw, so a recorder that did more than write onwards would fail the test.
        /// </summary>
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
