using System.Globalization;
using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;

namespace Ringspire.Scripting;

/// <summary>
/// What the <c>wait</c> command sees of the event stream. It listens to the runtime's event log for
/// as long as the script runs and keeps the events stamped with the latest frame that had any, so a
/// wait that starts at a frame boundary also finds what was written in the frame just run and by the
/// commands before it at this boundary (a <c>click</c> whose last frame opened the view, an
/// <c>open-view</c> on the line above). Events of earlier frames are forgotten. Each event satisfies
/// at most one wait: two waits in a row for the same event type need two events.
/// </summary>
public sealed class ScriptEventWatch
{
    private readonly Runtime m_runtime;
    private readonly Action<JsonObject> m_sink;
    private readonly List<JsonObject> m_recent = new();
    private long m_recentFrame = -1;

    // Events of m_recent before this index were matched by a wait already (or came before one that was).
    private int m_consumed;
    private Pending? m_pending;
    private bool m_attached;

    public ScriptEventWatch(Runtime runtime)
    {
        m_runtime = runtime;
        m_sink = Record;
    }

    public void Attach()
    {
        if (m_attached) return;
        m_runtime.Events.AddSink(m_sink);
        m_attached = true;
    }

    public void Detach()
    {
        if (!m_attached) return;
        m_runtime.Events.RemoveSink(m_sink);
        m_attached = false;
        m_pending = null;
        m_recent.Clear();
    }

    /// <summary>
    /// Starts waiting for an event of <paramref name="type"/> whose members include every member of
    /// <paramref name="match"/>. True at once when an event of the current frame already matches.
    /// </summary>
    public bool Begin(string type, JsonObject? match)
    {
        m_pending = null;
        var frame = m_runtime.Clock.FrameCount;
        if (m_recentFrame == frame)
        {
            for (var i = m_consumed; i < m_recent.Count; i++)
            {
                if (!Matches(m_recent[i], type, match)) continue;
                m_consumed = i + 1;
                return true;
            }
        }
        m_pending = new Pending(type, match);
        return false;
    }

    /// <summary>Whether the event waited for has been written since <see cref="Begin"/>; ends the wait when it has.</summary>
    public bool Seen()
    {
        if (m_pending is not { Hit: true }) return false;
        m_pending = null;
        return true;
    }

    /// <summary>Gives up the current wait (timed out, or the script stopped).</summary>
    public void Cancel() => m_pending = null;

    /// <summary>Whether <paramref name="e"/> has <paramref name="type"/> and every member of <paramref name="match"/> with an equal value.</summary>
    public static bool Matches(JsonObject e, string type, JsonObject? match)
    {
        if (e["type"] is not JsonValue t || !t.TryGetValue<string>(out var eventType) || eventType != type) return false;
        if (match is null) return true;
        foreach (var (key, wanted) in match)
        {
            if (!e.TryGetPropertyValue(key, out var actual) || !ScalarEquals(actual, wanted)) return false;
        }
        return true;
    }

    private void Record(JsonObject e)
    {
        var frame = m_runtime.Clock.FrameCount;
        if (frame != m_recentFrame)
        {
            m_recent.Clear();
            m_consumed = 0;
            m_recentFrame = frame;
        }
        m_recent.Add(e);
        if (m_pending is { Hit: false } pending && Matches(e, pending.Type, pending.Match))
        {
            pending.Hit = true;
            m_consumed = m_recent.Count;
        }
    }

    /// <summary>Texts compare exactly, numbers by value (1 equals 1.0), true/false by value.</summary>
    private static bool ScalarEquals(JsonNode? actual, JsonNode? wanted)
    {
        if (actual is not JsonValue a || wanted is not JsonValue w) return false;
        var kind = w.GetValueKind();
        if (a.GetValueKind() != kind) return false;
        return kind switch
        {
            System.Text.Json.JsonValueKind.String => a.GetValue<string>() == w.GetValue<string>(),
            System.Text.Json.JsonValueKind.Number => NumberOf(a) == NumberOf(w),
            _ => true, // true and false: the kinds already say it
        };
    }

    // Values made in code hold an int or a long, parsed ones a JSON element: their text reads the same way.
    private static double NumberOf(JsonValue v) => double.Parse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);

    private sealed class Pending(string type, JsonObject? match)
    {
        public string Type { get; } = type;
        public JsonObject? Match { get; } = match;
        public bool Hit { get; set; }
    }
}
