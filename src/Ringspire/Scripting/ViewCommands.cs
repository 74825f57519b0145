/*
 * Opens and closes views and shows toasts by calling the UI managers directly, without simulated
 * input. A view name is turned into a Type by ViewTypes while the arguments are read, so an
 * unknown or ambiguous name fails before the action exists; Open or Close then picks the manager
 * by the interface the type implements. ViewTypes finds its candidates by reflection and keeps
 * them for later lookups. The actions return null, so they ask for no wait.
 */
using Ringspire.Engine.Content;
using FrameworkUi = Common.GameCore.UIMgr;
using FrameworkView = Common.GameCore.MVC.IView;
using GameCopyView = global::IView;

namespace Ringspire.Scripting;

/// <summary>
/// Commands that stand in for the game's own navigation: open-view, close-view and toast. A view
/// is named by its class name (the full name when both UI copies have a class of that name) and
/// goes through the UI manager of its copy.
/// </summary>
internal static class ViewCommands
{
    private const string FrameworkCopy = "framework";
    private const string GameCopy = "game";

    public static void RegisterAll()
    {
        ScriptCommands.Register("open-view", args =>
        {
            var type = ViewTypes.Resolve(args.Command, NonEmpty(args, "view"));
            return _ =>
            {
                Open(type);
                return null;
            };
        });
        ScriptCommands.Register("close-view", args =>
        {
            // The name is kept beside the type so that Close can report the view as the script
            // wrote it.
            var name = NonEmpty(args, "view");
            var type = ViewTypes.Resolve(args.Command, name);
            return _ =>
            {
                Close(type, name);
                return null;
            };
        });
        ScriptCommands.Register("toast", args =>
        {
            var copy = args.Text("copy");
            if (copy is not (FrameworkCopy or GameCopy))
                throw new ScriptError($"\"toast\": \"copy\" must be \"{FrameworkCopy}\" or \"{GameCopy}\"; got \"{OutsideText.Quote(copy)}\"");
            var message = args.Text("message");
            return _ =>
            {
                if (copy == FrameworkCopy) FrameworkUi.GetView<Common.GameCore.Toast>().OpenMsg(message);
                else global::UIMgr.Instance.GetView<global::Toast>().OpenMsg(message);
                return null;
            };
        });
    }

    /// <summary>
    /// A type that implements the game interface goes to the game manager, even if it also
    /// implements the framework one; the remaining types go to the framework manager.
    /// </summary>
    private static void Open(Type type)
    {
        if (typeof(GameCopyView).IsAssignableFrom(type))
        {
            var view = global::UIMgr.Instance.GetView(type) ?? throw new ScriptError($"\"open-view\": the game UI cannot make {type.FullName}");
            view.Open();
            return;
        }
        var framework = FrameworkUi.GetView(type) ?? throw new ScriptError($"\"open-view\": the framework UI cannot make {type.FullName}");
        framework.Open();
    }

    private static void Close(Type type, string name)
    {
        if (typeof(GameCopyView).IsAssignableFrom(type))
        {
            var mgr = global::UIMgr.Instance;
            // The state is tested before GetView, so a view that is not open stops the script and
            // GetView is not called for it.
            if (mgr.GetState(type) != global::EViewState.Open) throw new ScriptError($"\"close-view\": \"{OutsideText.Quote(name)}\" is not open");
            mgr.GetView(type)!.Close();
            return;
        }
        if (FrameworkUi.GetState(type) != Common.GameCore.EViewState.Open) throw new ScriptError($"\"close-view\": \"{OutsideText.Quote(name)}\" is not open");
        FrameworkUi.GetView(type)!.Close();
    }

    private static string NonEmpty(ScriptArgs args, string name)
    {
        var value = args.Text(name);
        if (value.Trim().Length == 0) throw new ScriptError($"\"{args.Command}\": \"{OutsideText.Quote(name)}\" must not be empty");
        return value;
    }
}

/// <summary>The view classes of both UI copies, found by class name.</summary>
internal static class ViewTypes
{
    /// <summary>
    /// The scan runs on the first Resolve, not at registration; later lookups share the array.
    /// </summary>
    private static readonly Lazy<Type[]> s_all = new(Scan);

    /// <summary>The view class named <paramref name="name"/>: a full name, or a short name only one copy uses.</summary>
    public static Type Resolve(string command, string name)
    {
        var all = s_all.Value;
        // A class in the global namespace has a full name equal to its short name, so it is
        // returned here even when a namespaced class shares that name: with Foo and Bar.Foo, "Foo"
        // gives the first, and the second needs its full name.
        var exact = Array.Find(all, t => t.FullName == name);
        if (exact is not null) return exact;
        var byShort = Array.FindAll(all, t => t.Name == name);
        return byShort.Length switch
        {
            1 => byShort[0],
            0 => throw new ScriptError($"\"{command}\": no view class is named \"{OutsideText.Quote(name)}\""),
            _ => throw new ScriptError($"\"{command}\": \"{OutsideText.Quote(name)}\" names several views; use one of {string.Join(", ", byShort.Select(t => "\"" + t.FullName + "\""))}"),
        };
    }

    /// <summary>
    /// Looks only in the assembly that holds the game UIMgr and keeps concrete classes with a
    /// public parameterless constructor. Ordinal order by full name keeps the list in the ambiguity
    /// error stable.
    /// </summary>
    private static Type[] Scan() =>
        typeof(global::UIMgr).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false }
                && (typeof(GameCopyView).IsAssignableFrom(t) || typeof(FrameworkView).IsAssignableFrom(t))
                && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToArray();
}
