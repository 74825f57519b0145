using System.Text.RegularExpressions;

namespace Common.GameCore;

/// <summary>The link markup of link texts: "&lt;a href=name&gt;text&lt;/a&gt;", and the marker for a lower underline.</summary>
internal static class HrefMarkup
{
    public const string UnderLineDistanceMarker = "<AddUnderLineDistance>";

    /// <summary>How much lower a marked link's underline sits, in font sizes.</summary>
    public const float UnderLineDistance = 0.205f;

    /// <summary>The name has no '&gt;', white space or line break; the text may span lines.</summary>
    public static readonly Regex s_HrefRegex = new("<a href=([^>\\n\\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    public static readonly Regex s_ColorRegex = new("<color=#(\\w+)>", RegexOptions.CultureInvariant);

    /// <summary>Takes the lower-underline marker out of a link's text; true when it was there.</summary>
    public static bool StripMarker(ref string linkText)
    {
        var at = linkText.IndexOf(UnderLineDistanceMarker, StringComparison.Ordinal);
        if (at < 0) return false;
        // Written at the start of the text; taken out wherever it is, so no text is lost.
        linkText = linkText.Remove(at, UnderLineDistanceMarker.Length);
        return true;
    }
}
