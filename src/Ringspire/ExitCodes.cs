namespace Ringspire;

public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The run failed: an unexpected error, or a screenshot that could not be written.</summary>
    public const int Failed = 1;

    /// <summary>The run was asked for wrongly: a bad option, script or file.</summary>
    public const int BadInput = 2;
}
