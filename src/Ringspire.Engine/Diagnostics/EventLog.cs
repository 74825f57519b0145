using System.Text.Json.Nodes;
using Ringspire.Engine.Timing;

namespace Ringspire.Engine.Diagnostics;

/// <summary>
/// The machine-readable event stream of a run (scene loads, views shown, host calls, notices).
/// Each event is a JSON object stamped with the frame and game time; sinks (the --events file,
/// tests) receive them in order. With no sink attached, emitting costs almost nothing.
/// </summary>
public sealed class EventLog
{
    private readonly Clock m_clock;
    private readonly List<Action<JsonObject>> m_sinks = new();

    public EventLog(Clock clock) => m_clock = clock;

    /// <summary>True when someone listens; callers skip building payloads otherwise.</summary>
    public bool IsListening => m_sinks.Count > 0;

    public void AddSink(Action<JsonObject> sink) => m_sinks.Add(sink);

    public void RemoveSink(Action<JsonObject> sink) => m_sinks.Remove(sink);

    /// <summary>Emits an event of <paramref name="type"/>; <paramref name="fields"/> are added after frame, time and type.</summary>
    public void Emit(string type, JsonObject? fields = null)
    {
        if (m_sinks.Count == 0) return;
        var e = new JsonObject
        {
            ["frame"] = m_clock.FrameCount,
            ["time"] = Math.Round(m_clock.Time, 4),
            ["type"] = type,
        };
        if (fields is not null)
        {
            foreach (var (key, value) in fields.ToArray())
            {
                fields.Remove(key);
                e[key] = value;
            }
        }
        foreach (var sink in m_sinks.ToArray()) sink(e);
    }
}
