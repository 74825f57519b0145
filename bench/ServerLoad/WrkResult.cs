/*
 * Pulls the figures out of wrk's text report with generated regular expressions, bringing the
 * latency to milliseconds whatever unit wrk chose. The throughput, request count and 99% latency
 * lines must be present: a failed match leaves an empty group, and parsing that throws
 * FormatException. The lines for refused answers and socket errors are optional and count as zero
 * when absent.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ringspire.ServerLoad;

/// <summary>What one wrk run reported: requests per second, the 99th percentile latency, refused answers.</summary>
public sealed partial record WrkResult(double RequestsPerSecond, double P99Milliseconds, long Requests, long Non2xx, long SocketErrors)
{
    public static WrkResult Parse(string output)
    {
        var rps = double.Parse(Rps().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var p99 = P99().Match(output);
        var requests = long.Parse(RequestCount().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var non2xx = Refused().Match(output) is { Success: true } m ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        long errors = 0;
        // The counts per kind of socket error are added up: "connect 0, read 3, write 0, timeout
        // 2" gives 5.
        foreach (Match e in Errors().Matches(output)) errors += long.Parse(e.Groups[1].Value, CultureInfo.InvariantCulture);
        return new WrkResult(rps, Milliseconds(p99.Groups[1].Value, p99.Groups[2].Value), requests, non2xx, errors);
    }

    private static double Milliseconds(string number, string unit)
    {
        var v = double.Parse(number, CultureInfo.InvariantCulture);
        // Examples: 850us becomes 0.85 and 1.25s becomes 1250.
        return unit switch { "us" => v / 1000, "ms" => v, "s" => v * 1000, "m" => v * 60000, _ => throw new FormatException("latency unit " + unit) };
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex Rps();

    [GeneratedRegex(@"^\s*99%\s+([0-9.]+)(us|ms|s|m)\s*$", RegexOptions.Multiline)]
    private static partial Regex P99();

    [GeneratedRegex(@"([0-9]+) requests in")]
    private static partial Regex RequestCount();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+([0-9]+)")]
    private static partial Regex Refused();

    [GeneratedRegex(@"(?:connect|read|write|timeout) ([0-9]+)")]
    private static partial Regex Errors();
}
