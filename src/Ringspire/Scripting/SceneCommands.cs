using Ringspire.Engine.Content;

namespace Ringspire.Scripting;

/// <summary>
/// <c>{"cmd":"load-scene","name":"Level7"}</c>: loads a scene of the build list by name at the end of
/// the frame, as the game's own loads do. For looking at a scene directly; the game's flow does its
/// own loading.
/// </summary>
internal static class SceneCommands
{
    public static void Register()
    {
        ScriptCommands.Register("load-scene", args =>
        {
            var name = args.Text("name");
            if (name.Length == 0) throw new ScriptError("\"load-scene\": \"name\" must not be empty");
            return ctx =>
            {
                if (ctx.Runtime.Scenes.IndexOf(name) < 0) throw new ScriptError($"\"load-scene\": the build list has no scene \"{OutsideText.Quote(name)}\"");
                ctx.Runtime.Scenes.LoadScene(name);
                return null;
            };
        });
    }
}
