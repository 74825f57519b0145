using System.Globalization;

namespace Ringspire.Game.Level;

/// <summary>Level scene names: "Level" followed by the level's number.</summary>
internal static class LevelNames
{
    public const string Prefix = "Level";

    public static string Of(int level) => Prefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number after "Level" in <paramref name="scene"/>; false for any other name.</summary>
    public static bool TryNumber(string? scene, out int level)
    {
        level = 0;
        return scene is not null
            && scene.StartsWith(Prefix, StringComparison.Ordinal)
            && int.TryParse(scene.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out level);
    }
}
