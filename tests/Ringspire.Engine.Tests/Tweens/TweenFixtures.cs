using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

/// <summary>Collects log lines for the duration of a test.</summary>
internal sealed class LogLines : ILogSink, IDisposable
{
    private readonly ILogSink m_previous = Log.Sink;

    public LogLines() => Log.Sink = this;

    public List<string> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add($"{level}: {message}");

    public void Dispose() => Log.Sink = m_previous;
}

/// <summary>Something with an alpha that is not part of a scene (a material, say).</summary>
internal sealed class Fader : IFadeable
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>A fadeable component, so destroying its object must stop its fades.</summary>
internal sealed class FadingComponent : Component, IFadeable
{
    public float Alpha { get; set; } = 1f;
}
