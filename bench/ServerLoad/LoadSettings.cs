/*
 * Turns name and value pairs from the command line into the settings of a load run, starting from
 * defaults and replacing one property per pair, so a repeated option's last value wins.
 */
using System.Globalization;

namespace Ringspire.ServerLoad;

/// <summary>How hard and how long each endpoint is loaded.</summary>
public sealed record LoadSettings(int Seconds, int Connections, int Threads, int WarmUpSeconds, int Rounds)
{
    public static LoadSettings Parse(string[] args)
    {
        // The defaults use 10 + 3 = 13 of the 15 seconds allowed below, so --seconds 12 passes
        // alone and --seconds 13 needs a shorter --warm-up.
        var s = new LoadSettings(10, 64, 4, 3, 3);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            s = args[i] switch
            {
                "--seconds" => s with { Seconds = value },
                "--connections" => s with { Connections = value },
                "--threads" => s with { Threads = value },
                "--warm-up" => s with { WarmUpSeconds = value },
                "--rounds" => s with { Rounds = value },
                _ => throw new ArgumentException("unknown option " + args[i]),
            };
        }
        // The signed requests are written for a 20-second span (see LoadRun).
        if (s.Seconds + s.WarmUpSeconds > 15) throw new ArgumentException("--seconds and --warm-up together may be at most 15");
        return s;
    }
}
