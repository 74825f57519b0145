using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;

namespace Ringspire.Scripting;

/// <summary>One checked command of a script and the line it came from.</summary>
public sealed record ScriptLine(int Number, string Command, ScriptStep Step);

/// <summary>
/// A script of input commands, one JSON object per line (blank lines are skipped). The whole file
/// is checked when it is loaded, so a bad line stops the run before anything starts.
/// </summary>
public sealed class Script
{
    private Script(string name, IReadOnlyList<ScriptLine> lines, string text)
    {
        Name = name;
        Lines = lines;
        Text = text;
    }

    public string Name { get; }
    public IReadOnlyList<ScriptLine> Lines { get; }

    /// <summary>The text the script was read from (a pipe cannot be read twice; a file may have changed since).</summary>
    public string Text { get; }

    /// <summary>Far beyond any script a person or a tool writes; a longer file (or /dev/zero) is refused.</summary>
    public const int MaxChars = 16 * 1024 * 1024;

    public static Script Load(string path)
    {
        string text;
        try
        {
            text = ReadLimited(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptError($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>The file's text, read in pieces (a pipe works too) and never more than <see cref="MaxChars"/>.</summary>
    private static string ReadLimited(string path)
    {
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var text = new System.Text.StringBuilder();
        var buffer = new char[64 * 1024];
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (text.Length + read > MaxChars) throw new ScriptError(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}: the script is longer than {MaxChars} characters"));
            text.Append(buffer, 0, read);
        }
        return text.ToString();
    }

    /// <summary>Checks every line; the first bad one fails with "name:line: problem".</summary>
    public static Script Parse(string text, string name)
    {
        var lines = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0) continue;
            try
            {
                lines.Add(ParseLine(line, number));
            }
            catch (ScriptError e)
            {
                throw new ScriptError($"{name}:{number}: {e.Message}");
            }
        }
        return new Script(name, lines, text);
    }

    private static ScriptLine ParseLine(string line, int number)
    {
        JsonNode? node;
        try
        {
            // A repeated field or a broken text is a bad line like any other, not a crash later when the object is read.
            node = JsonInput.ParseNode(line, JsonInput.Strict);
        }
        catch (JsonException e)
        {
            throw new ScriptError($"not valid JSON ({e.Message})");
        }
        if (node is not JsonObject obj) throw new ScriptError("each line must be a JSON object such as {\"cmd\":\"frames\",\"n\":10}");
        if (obj["cmd"] is not JsonValue cmdValue || cmdValue.GetValueKind() != JsonValueKind.String)
            throw new ScriptError("the line has no \"cmd\" text");
        var cmd = cmdValue.GetValue<string>();
        if (!ScriptCommands.TryGet(cmd, out var compile))
            throw new ScriptError($"unknown command \"{OutsideText.Quote(cmd)}\" (known: {string.Join(", ", ScriptCommands.Names)})");
        var args = new ScriptArgs(cmd, obj);
        var step = compile(args);
        args.RejectUnread();
        return new ScriptLine(number, cmd, step);
    }
}
