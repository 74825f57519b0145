using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Game.UI.Shared;

/// <summary>Child lookups of both view copies, with their diagnostic lines.</summary>
internal static class ViewLookup
{
    public static SceneObject? Find(SceneObject? go, string url, bool ignoreError = false)
    {
        var found = go.Alive() ? go!.Transform.Find(url) : null;
        if (found is null && !ignoreError) Log.Error("找不到该控件! " + url);
        return found?.SceneObject;
    }

    /// <summary>The component of kind T on the child; transforms count as components, so rect transforms can be found too.</summary>
    public static T? Find<T>(SceneObject? go, string url, bool ignoreError = false) where T : class
    {
        var found = go.Alive() ? go!.Transform.Find(url) : null;
        if (found is null)
        {
            if (!ignoreError) Log.Error(string.Format(CultureInfo.InvariantCulture, "找不到改控件! {0}", url));
            return null;
        }
        var result = found as T ?? found.SceneObject.GetComponent<T>();
        if (result is null && !ignoreError) Log.Error(string.Format(CultureInfo.InvariantCulture, "没有组件! <{0}>", typeof(T).Name));
        return result;
    }

    /// <summary>The text after the last '/' of a resource path.</summary>
    public static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
