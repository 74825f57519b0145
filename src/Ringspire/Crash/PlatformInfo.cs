using System.Runtime.InteropServices;

namespace Ringspire.Crash;

/// <summary>What a bug report needs to say about the machine it ran on (the build's version is <see cref="GameVersion"/>).</summary>
public static class PlatformInfo
{
    /// <summary>The operating system, processor and runtime, e.g. "Linux 6.1.0 (Debian 12) x64, .NET 10.0.12, linux-x64".</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}, {RuntimeInformation.RuntimeIdentifier}";
}
