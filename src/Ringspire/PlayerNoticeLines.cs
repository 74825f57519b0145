using Ringspire.Engine.Diagnostics;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire;

/// <summary>Prints what the game must tell the player on standard error, where it is seen even with the log off.</summary>
internal static class PlayerNoticeLines
{
    public static void Install(Runtime runtime, TextWriter standardError)
    {
        runtime.Services.GetOrCreate<PlayerNotices>().Posted += notice =>
        {
            try
            {
                standardError.WriteLine("ringspire: " + Log.Printable(notice.Line));
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Standard error went away; the toast still tells the player.
            }
        };
    }
}
