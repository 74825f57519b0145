using System.Globalization;
using Ringspire.Engine.Content;

namespace Ringspire.DesktopHost;

/// <summary>
/// Command-line changes to the host settings, so any experiment variant, country or advert length
/// can be played without editing host.json. The parse methods throw <see cref="FormatException"/>
/// with a message fit for the user.
/// </summary>
public sealed record HostOverrides
{
    public static readonly HostOverrides None = new();

    /// <summary>Experiment answers by id, applied in order (a later one for the same id wins).</summary>
    public IReadOnlyList<KeyValuePair<int, string>> Experiments { get; init; } = [];

    public string? Country { get; init; }
    public int? VersionCode { get; init; }
    public float? RewardedVideoSeconds { get; init; }

    public void ApplyTo(HostSettings settings)
    {
        foreach (var (id, json) in Experiments) settings.Experiments[id] = json;
        if (Country is { } country) settings.DeviceInfo["country"] = country;
        if (VersionCode is { } code) settings.VersionCode = code;
        if (RewardedVideoSeconds is { } seconds) settings.RewardedVideoSeconds = seconds;
    }

    /// <summary>"728=[{"switch":"1"}]": the id before the first '=', the answer after it: JSON (taken as it is; a JSON string gives its text) or nothing.</summary>
    public static KeyValuePair<int, string> ParseExperiment(string text)
    {
        var eq = text.IndexOf('=');
        if (eq <= 0) throw new FormatException($"--ab wants ID=JSON, e.g. 728='[{{\"switch\":\"1\"}}]'; got \"{text}\".");
        var idText = text[..eq].Trim();
        if (!int.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            throw new FormatException($"--ab: experiment id \"{idText}\" is not a whole number.");
        var answer = text[(eq + 1)..];
        // An empty answer is what the host gives for an id it does not know; anything else is JSON.
        if (answer.Length > 0)
        {
            try
            {
                using var doc = JsonInput.ParseDocument(answer, JsonInput.Strict);
                // A JSON string is the answer text itself, as in host.json.
                if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.String) answer = doc.RootElement.GetString()!;
            }
            catch (JsonTextException e)
            {
                throw new FormatException($"--ab {idText}: the answer must be JSON with valid texts; {e.Message}.");
            }
            catch (System.Text.Json.JsonException)
            {
                throw new FormatException($"--ab {idText}: the answer must be JSON, e.g. '[{{\"switch\":\"1\"}}]' or '\"text\"'; got \"{OutsideText.Quote(answer)}\".");
            }
        }
        return new KeyValuePair<int, string>(id, answer);
    }

    /// <summary>Two letters, returned upper-cased ("ru" → "RU").</summary>
    public static string ParseCountry(string text)
    {
        var trimmed = text.Trim();
        if (trimmed.Length != 2 || !char.IsAsciiLetter(trimmed[0]) || !char.IsAsciiLetter(trimmed[1]))
            throw new FormatException($"--country wants a two-letter country code such as US or RU; got \"{text}\".");
        return trimmed.ToUpperInvariant();
    }

    public static int ParseVersionCode(string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            throw new FormatException($"--version-code wants a whole number, 0 or more; got \"{text}\".");
        return code;
    }

    public static float ParseSeconds(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0f)
            throw new FormatException($"--video-seconds wants a number of seconds, 0 or more; got \"{text}\".");
        return s;
    }
}
