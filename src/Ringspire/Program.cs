namespace Ringspire;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before the console streams open: a Windows release started from a terminal writes there.
        ParentConsole.AttachWhereMissing();
        // Before anything takes a descriptor: a process allowed too few could start and then fail
        // to keep the player's progress, or end in the runtime's own abort.
        if (DescriptorLimit.Refusal(DescriptorLimit.Current()) is { } refusal)
        {
            HeldSignals.WriteErrorLine(refusal);
            return ExitCodes.Failed;
        }
        // So a signal at any moment takes the normal shutdown; one held back until now comes in here.
        using var signals = ShutdownSignals.Install();
        HeldSignals.Release();
        // Standard output and error may be closed or full; the game goes on without them.
        var error = new GuardedWriter(Console.Error);
        var output = new GuardedWriter(Console.Out, e => error.WriteLine($"ringspire: standard output cannot be written ({e.Message}); nothing more is written to it."));
        Console.SetError(error);
        Console.SetOut(output);
        return GameCommandLine.Run(args, output, error, signals: signals);
    }
}
