using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Prefs;

namespace Ringspire.Engine.Raylib.Window;

/// <summary>
/// &lt;data folder&gt;/window.json: where the window was and whether it was full screen, as
/// <c>{"x":100,"y":50,"width":720,"height":1280,"fullscreen":false}</c> (window units; the size
/// and position are the windowed ones, also while full screen). Read at start, written atomically
/// (for the user only) when the player moved, resized or switched the window. A file that cannot
/// be read or holds a value that makes no sense gives the default placement and one log line;
/// it is never a reason to stop.
/// </summary>
public static class WindowStateFile
{
    public const string FileName = "window.json";

    /// <summary>Far beyond any desktop, and small enough that sums of them cannot overflow.</summary>
    public const int MaxCoordinate = 1_000_000;
    public const int MaxSize = 100_000;

    /// <summary>The file holds five short values; a longer one is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The remembered state, or null (with a log line) when there is none to use.</summary>
    public static WindowState? Load(string path)
    {
        string text;
        try
        {
            var content = DataFile.Read(path, MaxFileBytes);
            if (content.State == DataFileState.Missing)
            {
                Log.Info($"window: no {FileName} yet; the window opens at its default place");
                return null;
            }
            if (!content.IsRead)
            {
                // A link, FIFO or device is not read through; the next move of the window writes a plain file.
                Log.Warning($"window: {path} {content.Problem}; not read, the window opens at its default place");
                return null;
            }
            text = content.Text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window: cannot read {path} ({e.Message}); the window opens at its default place");
            return null;
        }
        var state = Parse(text, out var problem);
        if (problem is not null) Log.Warning($"window: {path}: {problem}; the window opens at its default place");
        return state;
    }

    /// <summary>The state the text holds; null with <paramref name="problem"/> saying why when it holds none.</summary>
    public static WindowState? Parse(string text, out string? problem)
    {
        problem = null;
        JsonNode? root;
        try
        {
            // A key given twice is refused here; left in, it would throw on the first look-up.
            root = JsonInput.ParseNode(text, JsonInput.Relaxed);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON ({e.Message})";
            return null;
        }
        if (root is not JsonObject obj)
        {
            problem = "not a JSON object";
            return null;
        }
        if (!Whole(obj, "x", -MaxCoordinate, MaxCoordinate, out var x, ref problem) ||
            !Whole(obj, "y", -MaxCoordinate, MaxCoordinate, out var y, ref problem) ||
            !Whole(obj, "width", 1, MaxSize, out var width, ref problem) ||
            !Whole(obj, "height", 1, MaxSize, out var height, ref problem))
        {
            return null;
        }
        var fullscreen = false;
        if (obj["fullscreen"] is { } f)
        {
            if (f.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            {
                problem = "\"fullscreen\" must be true or false";
                return null;
            }
            fullscreen = f.GetValue<bool>();
        }
        return new WindowState(new WindowRect(x, y, width, height), fullscreen);
    }

    public static string Format(WindowState state)
    {
        var w = state.Windowed;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"x\":{w.X},\"y\":{w.Y},\"width\":{w.Width},\"height\":{w.Height},\"fullscreen\":{(state.Fullscreen ? "true" : "false")}}}\n");
    }

    /// <summary>Writes the state; false (with a log line) when the disk refused.</summary>
    public static bool Save(string path, WindowState state)
    {
        try
        {
            AtomicFile.Write(path, Format(state));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window: cannot write {path} ({e.Message}); the window's place is not remembered");
            return false;
        }
    }

    private static bool Whole(JsonObject obj, string name, int min, int max, out int value, ref string? problem)
    {
        value = 0;
        var node = obj[name];
        if (node is null)
        {
            problem = $"\"{name}\" is missing";
            return false;
        }
        if (node.GetValueKind() != JsonValueKind.Number || !node.AsValue().TryGetValue<double>(out var d) || d != Math.Floor(d) || d < min || d > max)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"\"{name}\" must be a whole number from {min} to {max}, not {node.ToJsonString()}");
            return false;
        }
        value = (int)d;
        return true;
    }
}
