using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Journal;

/// <summary>A recording that cannot be played: not one, another format version, or damaged.</summary>
public sealed class JournalException(string message) : Exception(message);

/// <summary>
/// Feeds a run from a recording (<see cref="JournalFormat"/>): each frame's length, screen, input
/// (pause and resume included) and network answers come from the file; what the program queues
/// itself (a bot's, a script's input) is dropped for the recorded copy. At every recorded checksum the run's state is
/// compared; the first difference stops the run and is kept in <see cref="Mismatch"/>.
/// </summary>
public sealed class JournalPlayer : RunJournal
{
    private readonly List<Frame> m_frames;
    private Frame m_current = Frame.Empty;

    private JournalPlayer(JsonObject header, List<Frame> frames, long lastFrame, string how)
    {
        Header = header;
        m_frames = frames;
        LastFrame = lastFrame;
        EndedBy = how;
        Seed = header["seed"] is JsonValue s && s.TryGetValue<long>(out var seed) ? seed : throw new JournalException("the header has no seed");
        ClockStart = header["clock"] is JsonValue c && DateTimeOffset.TryParse(c.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var start) ? start : null;
    }

    public JsonObject Header { get; }

    /// <summary>What the executable wrote about the run (its options, its starting data).</summary>
    public JsonObject Run => Header["run"] as JsonObject ?? new JsonObject();

    public long Seed { get; }

    public DateTimeOffset? ClockStart { get; }

    /// <summary>The last frame the recorded run ran.</summary>
    public long LastFrame { get; }

    /// <summary>How the recorded run ended ("window-closed", "quit", "limit").</summary>
    public string EndedBy { get; }

    /// <summary>The screen's size in the first frame, when the recording has one (a window replay opens at it).</summary>
    public (int Width, int Height)? FirstScreen => m_frames.Count > 1 ? m_frames[1].Screen : null;

    /// <summary>The real seconds frame <paramref name="frame"/> took in the recorded run; null past its end.</summary>
    public double? FrameLength(long frame) => frame >= 1 && frame < m_frames.Count ? m_frames[(int)frame].Dt : null;

    /// <summary>Where the replay left the recording, or null while it agrees.</summary>
    public string? Mismatch { get; private set; }

    public override bool Replaying => true;

    /// <summary>Far beyond the recording of hours of play; a longer file (or a device that never ends) is refused.</summary>
    public const int MaxChars = 256 * 1024 * 1024;

    public static JournalPlayer Load(string path)
    {
        string[] lines;
        try
        {
            lines = ReadLimited(path).Split('\n');
            // The last line's break ends it; it starts no line of its own.
            if (lines.Length > 0 && lines[^1].Length == 0) lines = lines[..^1];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new JournalException($"cannot read {path}: {e.Message}");
        }
        return Parse(lines);
    }

    /// <summary>The file's text, read in pieces and never more than <see cref="MaxChars"/>; line ends in CR LF lose the CR.</summary>
    private static string ReadLimited(string path)
    {
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var text = new System.Text.StringBuilder();
        var buffer = new char[64 * 1024];
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (text.Length + read > MaxChars) throw new JournalException(string.Create(CultureInfo.InvariantCulture, $"{path} is longer than {MaxChars} characters; it is no recording of the game"));
            text.Append(buffer, 0, read);
        }
        return text.Replace("\r\n", "\n").ToString();
    }

    public static JournalPlayer Parse(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0 || Object(lines[0], 1) is not { } header || (string?)header["format"] != JournalFormat.FormatName)
            throw new JournalException("this is not a recording of the game");
        var version = header["version"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : -1;
        if (version != JournalFormat.Version)
            throw new JournalException(string.Create(CultureInfo.InvariantCulture, $"the recording's format version is {version}; this build plays version {JournalFormat.Version}"));
        var frames = new List<Frame> { Frame.Empty };
        long? last = null;
        var how = "quit";
        for (var i = 1; i < lines.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            if (last is not null) throw new JournalException($"line {i + 1}: frames after the end");
            var o = Object(lines[i], i + 1);
            try
            {
                if (o["end"] is JsonValue end)
                {
                    last = end.GetValue<long>();
                    how = (string?)o["how"] ?? how;
                    continue;
                }
                var first = o["f"]!.GetValue<long>();
                var count = o["n"] is JsonValue c ? c.GetValue<long>() : 1;
                if (first != frames.Count || count < 1) throw new JournalException(string.Create(CultureInfo.InvariantCulture, $"line {i + 1}: frame {first} where frame {frames.Count} was due"));
                var frame = ReadFrame(o);
                for (var k = 0; k < count; k++) frames.Add(frame);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or NullReferenceException or JsonException)
            {
                throw new JournalException($"line {i + 1}: {e.Message}");
            }
        }
        if (last is null) throw new JournalException("the recording has no end line (the recorded run did not finish)");
        if (last != frames.Count - 1) throw new JournalException(string.Create(CultureInfo.InvariantCulture, $"the end names frame {last}, but the recording holds {frames.Count - 1} frames"));
        return new JournalPlayer(header, frames, last.Value, how);
    }

    internal override double FrameStarting(Runtime runtime, double realSeconds)
    {
        var index = runtime.Clock.FrameCount + 1;
        m_current = index < m_frames.Count ? m_frames[(int)index] : Frame.Empty;
        if (m_current.Screen is { } s)
        {
            runtime.Screen.Width = s.Width;
            runtime.Screen.Height = s.Height;
        }
        return m_current.Dt ?? realSeconds;
    }

    internal override IReadOnlyList<InputEvent>? ReplayedInput() => m_current.Input;

    internal override IReadOnlyList<(long Request, NetworkAnswer Answer)> ReplayedAnswers() => m_current.Answers;

    internal override void FrameEnded(Runtime runtime)
    {
        if (m_current.Sum is not { } expected || Mismatch is not null) return;
        var actual = Checksum(runtime);
        if (actual == expected) return;
        Mismatch = string.Create(CultureInfo.InvariantCulture,
            $"the game's state differs from the recording at frame {runtime.Clock.FrameCount} (checksum {actual}, recorded {expected}): the recording was made by another version of the game, or it was changed or damaged");
        runtime.Quit();
    }

    private static JsonObject Object(string line, int number)
    {
        try
        {
            return JsonInput.ParseNode(line, default) as JsonObject ?? throw new JournalException($"line {number} is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new JournalException($"line {number} is not JSON: {e.Message}");
        }
    }

    private static Frame ReadFrame(JsonObject o)
    {
        var dt = o["dt"]!.GetValue<double>();
        (int, int)? screen = o["screen"] is JsonArray s ? (s[0]!.GetValue<int>(), s[1]!.GetValue<int>()) : null;
        var input = o["in"] is JsonArray i ? i.Select(x => JournalFormat.ReadInput(x!.AsObject())).ToArray() : [];
        var answers = o["net"] is JsonArray n ? n.Select(x => JournalFormat.ReadAnswer(x!.AsObject())).ToArray() : [];
        return new Frame(dt, screen, input, answers, (string?)o["sum"]);
    }

    private sealed record Frame(double? Dt, (int Width, int Height)? Screen, InputEvent[] Input, (long, NetworkAnswer)[] Answers, string? Sum)
    {
        public static readonly Frame Empty = new(null, null, [], [], null);
    }
}
