using System.Reflection;
using System.Runtime.InteropServices;

namespace Ringspire.Crash;

/// <summary>What a bug report needs to say about the build and the machine it ran on.</summary>
public static class ReleaseInfo
{
    /// <summary>The release's version (the one --version prints), from the build's one version setting.</summary>
    public static string Version { get; } =
        typeof(ReleaseInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReleaseInfo).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>The operating system, processor and runtime, e.g. "Linux 6.1.0 (Debian 12) x64, .NET 10.0.12, linux-x64".</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}, {RuntimeInformation.RuntimeIdentifier}";
}
