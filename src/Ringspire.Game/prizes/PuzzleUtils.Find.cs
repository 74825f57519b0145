using Ringspire.Engine.Core;
using Ringspire.Game.Prizes;
using Ringspire.Game.UI.Shared;

public static partial class PuzzleUtils
{
    /// <summary>The child at <paramref name="url"/> below <paramref name="go"/>; a missing one is logged and gives null.</summary>
    public static SceneObject? Find(SceneObject? go, string url) => ViewLookup.Find(go, url);

    /// <summary>The component of type T on the child at <paramref name="url"/>; a missing child or component is logged and gives null.</summary>
    public static T? Find<T>(SceneObject? go, string url) where T : class => ViewLookup.Find<T>(go, url);

    /// <summary>A sprite of the prize atlas, or null for an empty name (a missing sprite is logged by the atlas).</summary>
    internal static Ringspire.Engine.Resources.Sprite? PuzzleSprite(string name) =>
        string.IsNullOrEmpty(name) ? null : Common.GameCore.ResMgr.Instance.LoadSpriteWithAtlas(PrizeScreens.AtlasPath, name);

    /// <summary>"have/need" with up to two decimals, as every prize progress label shows it.</summary>
    internal static string RateText(double have, double need) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.##}/{1:0.##}", have, need);

    /// <summary>have / need clamped to 0..1; 0 for a target that is not positive or a count that is not a number.</summary>
    internal static float Rate(double have, double need)
    {
        if (!(need > 0) || double.IsNaN(have)) return 0f;
        return (float)Math.Clamp(have / need, 0, 1);
    }
}
