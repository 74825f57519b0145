namespace Ringspire.Engine.Backends;

/// <summary>How a backend's run went: how far it got and why it stopped.</summary>
public readonly record struct RunResult(RunProgress Progress, RunEnd End);
