using Ringspire.Engine.Content;

namespace Ringspire;

/// <summary>
/// While a window run puts itself together and opens its window (most of that time is spent in
/// the graphics driver), a thread of its own does first what the run's first steps would otherwise
/// wait for: the system's crypto library and the sockets' event loop are started (each once per
/// process, for the first caller), and the reading of the loading screen's scene
/// (<see cref="InitMgr.NextScene"/>) is readied: the component types it names, their stored fields
/// and the serializer's descriptions of their values (see <see cref="TreeWarmup"/>). The run itself
/// still does all of it when it gets there; it only finds it done. No object of the run is made or touched.
/// </summary>
internal static class StartupWarmup
{
    /// <summary>
    /// Starts the warm-up for the content in <paramref name="contentRoot"/>; the run does not wait
    /// for it. <paramref name="sockets"/>: whether the run will open sockets at all.
    /// </summary>
    public static void Begin(string contentRoot, bool sockets)
    {
        var thread = new Thread(() => Run(contentRoot, sockets)) { IsBackground = true, Name = "start-up warm-up" };
        thread.Start();
    }

    private static void Run(string contentRoot, bool sockets)
    {
        try
        {
            // The first uses of the system's crypto library (the preferences' checksum, soon after)
            // and of sockets (the servers' port, a little later) load and start what every later
            // use shares; the first caller waits for that, so let it be this thread.
            System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty);
            if (sockets)
            {
                using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            }

            var file = Path.Combine(contentRoot, "Scenes", InitMgr.NextScene + ".json");
            if (File.Exists(file)) TreeWarmup.Prepare(SceneDocument.Parse(File.ReadAllText(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException
            or System.Net.Sockets.SocketException or System.Security.Cryptography.CryptographicException)
        {
            // Nothing is lost: the run does all of it again itself and reports what is wrong.
        }
    }
}
