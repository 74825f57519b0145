using Ringspire.Engine.Core;
using Ringspire.Engine.Device;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Shared;

/// <summary>Resource paths by the device's language: Chinese systems prefer the "zh-cn/" variants.</summary>
public static class PathUtil
{
    public const string ChinesePrefix = "zh-cn/";
    public const string ChineseDefaultFont = "zh-cn/Font/default";

    /// <summary>The "zh-cn/" variant of the path on a Chinese system when the store holds one; otherwise the path.</summary>
    public static string CheckLangPath(string path)
    {
        if (IsChinese && Store.Exists(ChinesePrefix + path)) return ChinesePrefix + path;
        return path;
    }

    /// <summary>Where the font of that name is for this language; Chinese systems fall back to the Chinese default font.</summary>
    public static string GetFontPath(string name)
    {
        var p = "Font/" + name;
        var t = CheckLangPath(p);
        if (t == p && IsChinese) return Store.Exists(ChineseDefaultFont) ? ChineseDefaultFont : t;
        return t;
    }

    /// <summary>Puts the language's font on every text of a new tree, inactive ones included.</summary>
    public static void ReplaceFonts(SceneObject tree)
    {
        var store = Store;
        TextResources.Register(store);
        foreach (var text in tree.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var current = text.FontPath;
            if (string.IsNullOrEmpty(current)) continue;
            var path = GetFontPath(ViewLookup.LastSegment(current));
            if (path == current || !store.Exists(path)) continue;
            if (store.Load<BakedFont>(path) is { } font) text.Font = font;
        }
    }

    private static ResourceStore Store => Runtime.Current.Resources;

    private static bool IsChinese => Runtime.Current.Device.Language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
}
