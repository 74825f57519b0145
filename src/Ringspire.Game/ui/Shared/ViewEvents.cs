using System.Text.Json.Nodes;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// Reports views shown and closed to the run's event stream (nothing is built when nobody listens)
/// and to the keyboard focus, which follows the top view.
/// </summary>
internal static class ViewEvents
{
    public const string Framework = "framework";
    public const string Game = "game";

    public static void Shown(Type view, string layer, string copy, Transform? root = null)
    {
        ViewFocus.Instance.Shown(root, layer);
        Emit("view-shown", view, layer, copy);
    }

    public static void Closed(Type view, string layer, string copy, Transform? root = null)
    {
        ViewFocus.Instance.Closed(root);
        Emit("view-closed", view, layer, copy);
    }

    private static void Emit(string type, Type view, string layer, string copy)
    {
        var events = Runtime.CurrentOrNull?.Events;
        if (events is null || !events.IsListening) return;
        events.Emit(type, new JsonObject { ["view"] = view.Name, ["layer"] = layer, ["copy"] = copy });
    }
}
