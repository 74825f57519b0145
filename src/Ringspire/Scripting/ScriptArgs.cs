/*
 * Gives a command's compiler typed, checked access to the fields of one script line. The readers
 * fetch their field through Take, which notes the name as read; once the compiler has returned,
 * Script.ParseLine calls RejectUnread, which fails on a field nobody asked for. A compiler must
 * therefore read the fields it knows before it returns, not later in its step. Problems surface as
 * ScriptError, to which Script.Parse adds the script's name and line number.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;

namespace Ringspire.Scripting;

/// <summary>
/// The fields of one script command, read with validation. Every field a command does not read is
/// an error too, so a misspelt field name does not pass silently.
/// </summary>
public sealed class ScriptArgs
{
    private readonly JsonObject m_fields;
    /// <summary>
    /// "cmd" counts as read from the start because ParseLine has used it to find the command. Names
    /// compare by exact case, so "N" does not stand for "n".
    /// </summary>
    private readonly HashSet<string> m_read = new(StringComparer.Ordinal) { "cmd" };

    public ScriptArgs(string command, JsonObject fields)
    {
        Command = command;
        m_fields = fields;
    }

    public string Command { get; }

    /// <summary>
    /// Does not mark the field as read, so a compiler that only asks this still has the field
    /// refused by RejectUnread. A field holding JSON null counts as present here, though the
    /// readers treat it as absent.
    /// </summary>
    public bool Has(string name) => m_fields.ContainsKey(name);

    public double Number(string name, double? min = null, double? max = null) =>
        OptionalNumber(name, min, max) ?? throw Missing(name, "a number");

    public double? OptionalNumber(string name, double? min = null, double? max = null)
    {
        var node = Take(name);
        if (node is null) return null;
        // The finite test is needed because a number such as 1e999 is valid JSON but reads as
        // infinity.
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<double>(out var value) || !double.IsFinite(value))
            throw Invalid(name, "must be a number");
        // A comparison with a null bound is false, so a missing bound never refuses a value; both
        // bounds are inclusive.
        if (value < min || value > max) throw Invalid(name, RangeText(min, max));
        return value;
    }

    /// <summary>
    /// Unlike Number, this has a lower bound of 0 by default, so a command that takes negative
    /// numbers must pass its own min.
    /// </summary>
    public long WholeNumber(string name, long min = 0, long? max = null)
    {
        var node = Take(name) ?? throw Missing(name, "a whole number");
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) throw Invalid(name, "must be a whole number");
        // Both 2.5 and 99999999999999999999 fail to read as a long. The double tells them apart:
        // the first has a fraction, while the second is whole and past the limit, so it gets the
        // range message, "must be between 1 and 1000000" for go-to-level.
        if (!v.TryGetValue<long>(out var value))
        {
            // A whole number too big for the counter is out of range, not "not a whole number".
            if (v.TryGetValue<double>(out var d) && double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) >= long.MaxValue)
                throw Invalid(name, max is null ? "is out of range" : RangeText(min, max));
            throw Invalid(name, "must be a whole number");
        }
        if (value < min || value > max) throw Invalid(name, RangeText(min, max));
        return value;
    }

    public string Text(string name) => OptionalText(name) ?? throw Missing(name, "a text");

    /// <summary>
    /// An empty text is let through; a command that cannot use one has to test for it, as
    /// load-scene does.
    /// </summary>
    public string? OptionalText(string name)
    {
        var node = Take(name);
        if (node is null) return null;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String) throw Invalid(name, "must be a text");
        return OutsideText.Cap(v.GetValue<string>(), $"script: \"{Command}\" \"{name}\"");
    }

    /// <summary>A true/false field, or null when it is absent.</summary>
    public bool? OptionalFlag(string name)
    {
        var node = Take(name);
        if (node is null) return null;
        if (node is not JsonValue v || v.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)) throw Invalid(name, "must be true or false");
        return v.GetValue<bool>();
    }

    /// <summary>A JSON object field, or null when it is absent.</summary>
    public JsonObject? OptionalObject(string name)
    {
        var node = Take(name);
        if (node is null) return null;
        if (node is not JsonObject obj) throw Invalid(name, "must be an object");
        return obj;
    }

    /// <summary>A value named after a member of <typeparamref name="T"/> (case ignored); numbers are not accepted.</summary>
    public T Name<T>(string name) where T : struct, Enum => OptionalName<T>(name) ?? throw Missing(name, $"a {typeof(T).Name} name");

    /// <summary>
    /// Compares against the member names itself because Enum.Parse on the script's text would also
    /// take numbers such as "1" and comma-separated lists. "left" matches Left, and the exact
    /// member name is what gets parsed.
    /// </summary>
    public T? OptionalName<T>(string name) where T : struct, Enum
    {
        var text = OptionalText(name);
        if (text is null) return null;
        foreach (var candidate in Enum.GetNames<T>())
        {
            if (string.Equals(candidate, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(candidate);
        }
        throw Invalid(name, $"\"{OutsideText.Quote(text)}\" is not a {typeof(T).Name} name");
    }

    /// <summary>Fails on fields the command did not read.</summary>
    public void RejectUnread()
    {
        // Walks the fields in their order on the line and reports the first unread one: "shfit" on
        // a "key" line fails here rather than leaving Shift out.
        foreach (var (key, _) in m_fields)
        {
            if (!m_read.Contains(key)) throw new ScriptError($"\"{Command}\" has no field \"{OutsideText.Quote(key)}\"");
        }
    }

    /// <summary>
    /// Returns null both for an absent field and for an explicit JSON null, so "shift": null means
    /// the same as no "shift". Noting an absent name does no harm, since RejectUnread looks only at
    /// fields the line has.
    /// </summary>
    private JsonNode? Take(string name)
    {
        m_read.Add(name);
        return m_fields.TryGetPropertyValue(name, out var node) ? node : null;
    }

    /// <summary>
    /// Builds the error without throwing it, so callers can write it after "?? throw".
    /// </summary>
    private ScriptError Missing(string name, string what) => new($"\"{Command}\" needs \"{name}\" ({what})");

    private ScriptError Invalid(string name, string problem) => new($"\"{Command}\": \"{name}\" {problem}");

    /// <summary>
    /// Invariant formatting keeps the decimal point the same whatever the machine's language; with
    /// min 0 and no max the text is "must be at least 0".
    /// </summary>
    private static string RangeText(double? min, double? max) => (min, max) switch
    {
        ({ } lo, { } hi) => string.Create(CultureInfo.InvariantCulture, $"must be between {lo} and {hi}"),
        ({ } lo, null) => string.Create(CultureInfo.InvariantCulture, $"must be at least {lo}"),
        (null, { } hi) => string.Create(CultureInfo.InvariantCulture, $"must be at most {hi}"),
        _ => "is out of range",
    };
}
