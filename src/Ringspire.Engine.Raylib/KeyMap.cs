using Ringspire.Engine.Input;
using Raylib_cs;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// The engine's key numbers are raylib's key codes, so mapping is a cast; the list of keys is
/// taken once so polling each frame allocates nothing.
/// </summary>
public static class KeyMap
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>Every key the engine knows, except <see cref="Key.None"/>.</summary>
    public static ReadOnlySpan<Key> All => s_keys;

    public static KeyboardKey ToRaylib(Key key) => (KeyboardKey)(int)key;
}
