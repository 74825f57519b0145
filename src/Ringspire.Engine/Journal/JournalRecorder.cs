/*
 * Turns a run into text, one JSON object a line, which JournalPlayer.Parse reads back. The
 * constructor writes the header; each frame then goes through FrameStarting, any InputTaken and
 * AnswerDelivered calls, and FrameEnded, which either lengthens the pending run of plain frames or
 * writes that run and then the frame. End writes what is still pending and the end line, without
 * which the player refuses the recording. Dispose writes no end line, so End has to come first.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Journal;

/// <summary>
/// Writes a run's journal as it goes (<see cref="JournalFormat"/>): a line per frame that took
/// something in, runs of plain frames folded into one line, a state checksum once a second.
/// </summary>
public sealed class JournalRecorder : RunJournal, IDisposable
{
    private readonly Stream m_stream;
    private readonly Utf8JsonWriter m_json;
    private readonly List<InputEvent> m_input = new();
    private readonly List<(long, NetworkAnswer)> m_answers = new();
    private long m_frame;
    private double m_dt;
    private (int Width, int Height)? m_screen;
    /// <summary>
    /// No real size matches this, so the first frame records its screen.
    /// </summary>
    private (int Width, int Height) m_lastScreen = (-1, -1);
    // A run of plain frames not written yet: its first frame, length and frame length.
    private long m_runStart;
    private long m_runLength;
    private double m_runDt;
    private bool m_ended;

    /// <summary>Starts a journal on <paramref name="stream"/> (owned) with the header's own fields and <paramref name="run"/>'s.</summary>
    public JournalRecorder(Stream stream, long seed, DateTimeOffset? clockStart, JsonObject run)
    {
        m_stream = stream;
        m_json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var header = new JsonObject
        {
            ["format"] = JournalFormat.FormatName,
            ["version"] = JournalFormat.Version,
            ["seed"] = seed,
            ["clock"] = clockStart?.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["run"] = run,
        };
        header.WriteTo(m_json);
        EndLine();
    }

    public override bool Replaying => false;

    internal override double FrameStarting(Runtime runtime, double realSeconds)
    {
        m_frame = runtime.Clock.FrameCount + 1;
        m_dt = realSeconds;
        var screen = (runtime.Screen.Width, runtime.Screen.Height);
        // Null means unchanged: the player sets the size only on frames that carry one, and it
        // holds until the next.
        m_screen = screen != m_lastScreen ? screen : null;
        m_lastScreen = screen;
        m_input.Clear();
        m_answers.Clear();
        return realSeconds;
    }

    internal override void InputTaken(in InputEvent e) => m_input.Add(e);

    internal override void AnswerDelivered(long request, NetworkAnswer answer) => m_answers.Add((request, answer));

    internal override void FrameEnded(Runtime runtime)
    {
        // Falls on frames 60, 120 and so on; such a frame is never plain, so a run holds at most
        // 59 frames (61 to 119).
        var sum = m_frame % ChecksumFrames == 0 ? Checksum(runtime) : null;
        var plain = sum is null && m_screen is null && m_input.Count == 0 && m_answers.Count == 0;
        // The frame length must match exactly, since one dt stands for the whole run, and the
        // frame must be the next one: a run from 5 of length 3 takes only frame 8.
        if (plain && m_runLength > 0 && m_runDt.Equals(m_dt) && m_runStart + m_runLength == m_frame)
        {
            m_runLength++;
            return;
        }
        // The pending run covers earlier frames and must go out first, because the player rejects
        // a line whose frame is not the one due.
        WriteRun();
        if (plain)
        {
            (m_runStart, m_runLength, m_runDt) = (m_frame, 1, m_dt);
            return;
        }
        m_json.WriteStartObject();
        m_json.WriteNumber("f", m_frame);
        m_json.WriteNumber("dt", m_dt);
        if (m_screen is { } s)
        {
            m_json.WriteStartArray("screen");
            m_json.WriteNumberValue(s.Width);
            m_json.WriteNumberValue(s.Height);
            m_json.WriteEndArray();
        }
        if (m_input.Count > 0)
        {
            m_json.WriteStartArray("in");
            foreach (var e in m_input) JournalFormat.WriteInput(m_json, e);
            m_json.WriteEndArray();
        }
        if (m_answers.Count > 0)
        {
            m_json.WriteStartArray("net");
            foreach (var (request, answer) in m_answers) JournalFormat.WriteAnswer(m_json, request, answer);
            m_json.WriteEndArray();
        }
        if (sum is not null) m_json.WriteString("sum", sum);
        m_json.WriteEndObject();
        EndLine();
    }

    /// <summary>Writes how the run ended after its last frame, and closes the journal.</summary>
    public void End(string how)
    {
        if (m_ended) return;
        m_ended = true;
        WriteRun();
        m_json.WriteStartObject();
        // The player checks this against the frames it read, so End belongs after FrameEnded, not
        // inside a frame.
        m_json.WriteNumber("end", m_frame);
        m_json.WriteString("how", how);
        m_json.WriteEndObject();
        EndLine();
        m_stream.Flush();
    }

    public void Dispose()
    {
        m_json.Dispose();
        m_stream.Dispose();
    }

    private void WriteRun()
    {
        if (m_runLength == 0) return;
        m_json.WriteStartObject();
        m_json.WriteNumber("f", m_runStart);
        // Left out for a single frame; the player then counts 1.
        if (m_runLength > 1) m_json.WriteNumber("n", m_runLength);
        m_json.WriteNumber("dt", m_runDt);
        m_json.WriteEndObject();
        EndLine();
        m_runLength = 0;
    }

    private void EndLine()
    {
        // Flush puts the object into the stream ahead of the line break, and Reset lets the same
        // writer begin another root object.
        m_json.Flush();
        m_json.Reset();
        m_stream.WriteByte((byte)'\n');
    }
}
