using Common.GameCore;
using Ringspire.Game.UI.Shared;

namespace Ringspire.Game.Flow.Dialogs;

/// <summary>Message-table texts for the dialogs; a key without a row shows itself so the gap is visible.</summary>
internal static class DialogText
{
    public static string Get(string key)
    {
        var text = ConfigMgr.Instance.GetMessage(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    public static string Format(string key, params object?[] args)
    {
        var text = ConfigMgr.Instance.GetMessageFormat(key, args);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>Sets a text element found under <paramref name="root"/> when it exists (a missing one is logged by the lookup).</summary>
    public static void Set(Ringspire.Engine.Core.SceneObject? root, string path, string value)
    {
        if (ViewLookup.Find<Ringspire.Engine.UI.Text>(root, path) is { } label) label.Value = value;
    }
}
