namespace Ringspire.Scripting;

/// <summary>Carries out one command when the script reaches it; returns the waits it needs, or null for none.</summary>
public delegate IEnumerable<ScriptWait>? ScriptStep(ScriptContext context);

/// <summary>Reads and checks a command's fields when the script is loaded, and returns what to do when it runs.</summary>
public delegate ScriptStep ScriptCommandCompiler(ScriptArgs args);

/// <summary>
/// The commands scripts may use, by name. The built-in ones are always there; other parts of the
/// program add theirs with <see cref="Register"/> before a script is loaded.
/// </summary>
public static class ScriptCommands
{
    private static readonly Dictionary<string, ScriptCommandCompiler> s_commands = new(StringComparer.Ordinal);

    static ScriptCommands() => BuiltInCommands.RegisterAll();

    /// <summary>Adds or replaces a command.</summary>
    public static void Register(string name, ScriptCommandCompiler compile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (s_commands) s_commands[name] = compile;
    }

    public static bool TryGet(string name, out ScriptCommandCompiler compile)
    {
        lock (s_commands) return s_commands.TryGetValue(name, out compile!);
    }

    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (s_commands) return s_commands.Keys.Order(StringComparer.Ordinal).ToArray();
        }
    }
}
