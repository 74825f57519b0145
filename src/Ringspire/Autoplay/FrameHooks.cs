using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;

namespace Ringspire.Autoplay;

/// <summary>Several frame hooks in one, each given its turn in order (a script first, then the bot).</summary>
public sealed class FrameHooks : IFrameHook
{
    private readonly IFrameHook[] m_hooks;

    public FrameHooks(params IFrameHook[] hooks) => m_hooks = hooks;

    /// <summary>The one hook, several combined, or null for none.</summary>
    public static IFrameHook? Of(IFrameHook? first, IFrameHook? second) =>
        first is null ? second : second is null ? first : new FrameHooks(first, second);

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        foreach (var hook in m_hooks)
        {
            if (runtime.QuitRequested) return;
            hook.BeforeFrame(runtime, progress);
        }
    }
}
