using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

/// <summary>Small lookups the game's screens use on scene objects.</summary>
public static class PluginExtension
{
    /// <summary>The object at <paramref name="url"/> below <paramref name="go"/>, or null with an error line.</summary>
    public static SceneObject? Find(this SceneObject go, string url)
    {
        var found = go.Transform.Find(url);
        if (found is null)
        {
            Log.Error("找不到该控件! " + url);
            return null;
        }
        return found.SceneObject;
    }

    public static T? Find<T>(this SceneObject go, string url) where T : class => go.Find(url)?.GetComponent<T>();

    public static T AddMissingComponent<T>(this SceneObject go) where T : Component, new() => go.GetOrAddComponent<T>();
}
