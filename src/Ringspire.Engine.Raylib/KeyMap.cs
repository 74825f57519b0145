using Ringspire.Engine.Input;
using Raylib_cs;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// The engine's key numbers are raylib's key codes, so mapping is a cast; the list of keys is
/// taken once so polling each frame allocates nothing. Modifiers come first, so a modifier pressed
/// in the same frame as the key it modifies (Alt+Enter) is queued before it.
/// </summary>
public static class KeyMap
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).OrderBy(k => IsModifier(k) ? 0 : 1).ToArray();

    public static bool IsModifier(Key key) => key is >= Key.LeftShift and <= Key.RightAlt;

    /// <summary>Every key the engine knows, except <see cref="Key.None"/>.</summary>
    public static ReadOnlySpan<Key> All => s_keys;

    public static KeyboardKey ToRaylib(Key key) => (KeyboardKey)(int)key;
}
