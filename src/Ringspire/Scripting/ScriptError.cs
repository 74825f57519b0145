namespace Ringspire.Scripting;

/// <summary>A script line that cannot be run: bad JSON, an unknown command, a missing or invalid field.</summary>
public sealed class ScriptError : Exception
{
    public ScriptError(string message) : base(message)
    {
    }
}
