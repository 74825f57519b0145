using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Input;

namespace Ringspire.Engine.Journal;

/// <summary>
/// The recording's file: JSON lines. The first line is the header (<see cref="FormatName"/>, the
/// format <see cref="Version"/>, the seed, the clock's start and what the executable adds about the
/// run); then one line per frame that took something in, a run of frames that took nothing but
/// their length as one line (<c>{"f":F,"n":count,"dt":seconds}</c>); the last line says how the
/// run ended (<c>{"end":F,"how":…}</c>). Frame fields: <c>dt</c> (real seconds), <c>screen</c> [w, h]
/// when it changed, <c>in</c> (input events, pause and resume among them), <c>net</c> (answers
/// handed over), <c>sum</c> (the state checksum at its end).
/// </summary>
public static class JournalFormat
{
    public const string FormatName = "ringspire-recording";

    /// <summary>The format's version; a reader refuses any other.</summary>
    public const int Version = 1;

    public static void WriteInput(Utf8JsonWriter w, in InputEvent e)
    {
        w.WriteStartObject();
        w.WriteString("k", e.Kind.ToString());
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                w.WriteNumber("x", e.Position.X);
                w.WriteNumber("y", e.Position.Y);
                break;
            case InputEventKind.PointerDown:
            case InputEventKind.PointerUp:
                w.WriteString("b", e.Button.ToString());
                break;
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                w.WriteString("key", e.Key.ToString());
                break;
            case InputEventKind.Character:
                w.WriteNumber("c", e.Character);
                break;
            case InputEventKind.Scroll:
                w.WriteNumber("s", e.Scroll);
                break;
            case InputEventKind.GamepadDown:
            case InputEventKind.GamepadUp:
                w.WriteString("pad", e.Pad.ToString());
                break;
            case InputEventKind.ApplicationPause:
                w.WriteBoolean("paused", e.Paused);
                break;
        }
        w.WriteEndObject();
    }

    public static InputEvent ReadInput(JsonObject o)
    {
        var kind = Enum<InputEventKind>(o, "k");
        return kind switch
        {
            InputEventKind.PointerMove => InputEvent.Move(new Vector2(Number(o, "x"), Number(o, "y"))),
            InputEventKind.PointerDown => InputEvent.Down(Enum<PointerButton>(o, "b")),
            InputEventKind.PointerUp => InputEvent.Up(Enum<PointerButton>(o, "b")),
            InputEventKind.KeyDown => InputEvent.KeyPress(Enum<Key>(o, "key")),
            InputEventKind.KeyUp => InputEvent.KeyRelease(Enum<Key>(o, "key")),
            InputEventKind.Character => InputEvent.Char((int)Whole(o, "c")),
            InputEventKind.Scroll => InputEvent.Wheel(Number(o, "s")),
            InputEventKind.GamepadDown => InputEvent.PadPress(Enum<GamepadButton>(o, "pad")),
            InputEventKind.GamepadUp => InputEvent.PadRelease(Enum<GamepadButton>(o, "pad")),
            InputEventKind.ApplicationPause => InputEvent.ApplicationPause(o["paused"] is JsonValue p && p.GetValue<bool>()),
            _ => throw new FormatException("an input event of kind " + kind + " cannot be replayed"),
        };
    }

    public static void WriteAnswer(Utf8JsonWriter w, long request, NetworkAnswer a)
    {
        w.WriteStartObject();
        w.WriteNumber("r", request);
        if (a.NetworkError) w.WriteBoolean("e", true);
        else w.WriteNumber("s", a.Status);
        if (a.Reason is not null) w.WriteString("why", a.Reason);
        if (a.Body is not null) w.WriteBase64String("body", a.Body);
        if (a.Error is not null) w.WriteString("err", a.Error);
        w.WriteEndObject();
    }

    public static (long Request, NetworkAnswer Answer) ReadAnswer(JsonObject o)
    {
        var request = Whole(o, "r");
        var error = o["e"] is JsonValue e && e.GetValue<bool>();
        var status = error ? 0 : (int)Whole(o, "s");
        var body = o["body"] is JsonValue b ? Convert.FromBase64String(b.GetValue<string>()) : null;
        return (request, new NetworkAnswer(error, status, (string?)o["why"], body, (string?)o["err"]));
    }

    private static float Number(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<double>(out var d)
            ? (float)d
            : throw new FormatException("\"" + name + "\" must be a number");

    private static long Whole(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<long>(out var n)
            ? n
            : throw new FormatException("\"" + name + "\" must be a whole number");

    private static T Enum<T>(JsonObject o, string name) where T : struct, Enum =>
        o[name] is JsonValue v && v.TryGetValue<string>(out var text) && System.Enum.TryParse<T>(text, ignoreCase: false, out var value)
            ? value
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" must name a {typeof(T).Name}"));
}
