using Raylib_cs;
using Velmora.Engine.Input;

namespace Velmora.Desktop;

/// <summary>raylib key codes to the engine's keys and back, as flat tables so a lookup costs an index.</summary>
public static class KeyMap
{
    private const int RaylibCodeLimit = 512;

    private static readonly Key[] fromRaylib = new Key[RaylibCodeLimit];
    private static readonly KeyboardKey[] toRaylib = new KeyboardKey[Enum.GetValues<Key>().Length];

    static KeyMap()
    {
        Map(Key.Space, KeyboardKey.Space);
        Map(Key.Enter, KeyboardKey.Enter);
        Map(Key.Escape, KeyboardKey.Escape);
        Map(Key.Tab, KeyboardKey.Tab);
        Map(Key.Backspace, KeyboardKey.Backspace);
        Map(Key.Up, KeyboardKey.Up);
        Map(Key.Down, KeyboardKey.Down);
        Map(Key.Left, KeyboardKey.Left);
        Map(Key.Right, KeyboardKey.Right);
        Map(Key.LeftShift, KeyboardKey.LeftShift);
        Map(Key.RightShift, KeyboardKey.RightShift);
        Map(Key.LeftControl, KeyboardKey.LeftControl);
        Map(Key.RightControl, KeyboardKey.RightControl);
        for (int i = 0; i < 26; i++)
        {
            Map(Key.A + i, KeyboardKey.A + i);
        }
        for (int i = 0; i < 10; i++)
        {
            Map(Key.Digit0 + i, KeyboardKey.Zero + i);
        }
        for (int i = 0; i < 12; i++)
        {
            Map(Key.F1 + i, KeyboardKey.F1 + i);
        }
        // The keypad's Enter confirms like the main one; the engine has no separate key for it.
        fromRaylib[(int)KeyboardKey.KpEnter] = Key.Enter;
    }

    /// <summary>The engine key for a raylib code, or <see cref="Key.None"/> for keys the game does not read.</summary>
    public static Key FromRaylib(int code) => code is > 0 and < RaylibCodeLimit ? fromRaylib[code] : Key.None;

    public static KeyboardKey ToRaylib(Key key) => toRaylib[(int)key];

    private static void Map(Key key, KeyboardKey code)
    {
        fromRaylib[(int)code] = key;
        toRaylib[(int)key] = code;
    }
}
