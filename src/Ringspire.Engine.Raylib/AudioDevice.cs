using Ringspire.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>Opens the sound device when there is one; without one the game runs silent and nothing else changes.</summary>
internal sealed class AudioDevice : IDisposable
{
    public bool IsReady { get; private set; }

    public void Open()
    {
        try
        {
            // Before the device opens: that is when ALSA has the most to complain about.
            AlsaSilencer.Install();
            RL.InitAudioDevice();
            IsReady = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
        }
        if (!IsReady) Log.Info("audio: no sound device, running silent");
    }

    public void Dispose()
    {
        if (!IsReady) return;
        IsReady = false;
        RL.CloseAudioDevice();
    }
}
