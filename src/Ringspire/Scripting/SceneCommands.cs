using Ringspire.Engine.Content;

namespace Ringspire.Scripting;

/// <summary>
/// <c>{"cmd":"load-scene","name":"Level7"}</c>: loads a scene of the build list by name at the end of
/// the frame, as the game's own loads do. For looking at a scene directly; the game's flow does its
/// own loading. <c>{"cmd":"go-to-level","n":24}</c> makes level 24 the player's level and loads its
/// home screen the way the settlement's continue does, for looking at any level through the real flow.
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
        ScriptCommands.Register("go-to-level", args =>
        {
            var n = (int)args.WholeNumber("n", min: 1, max: 1_000_000);
            return ctx =>
            {
                PlayerPrefsMgr.Instance.LevelNumber = n;
                GameControl.Instance.LoadLevel(n);
                return null;
            };
        });
    }
}
