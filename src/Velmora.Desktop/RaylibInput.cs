using Raylib_cs;
using Velmora.Engine.Input;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// Keyboard and pointer from raylib. Presses come from raylib's press queue, which keeps every tap even when it
/// starts and ends between two frames; a key counts as released once raylib no longer reports it down.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (PointerButton Engine, MouseButton Raylib)[] buttons =
    [
        (PointerButton.Left, MouseButton.Left),
        (PointerButton.Right, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        int code;
        while ((code = GetKeyPressed()) != 0)
        {
            Key key = KeyMap.FromRaylib(code);
            if (key != Key.None)
            {
                input.PressKey(key);
                held[(int)key] = true;
            }
        }
        // Checking "not down" rather than IsKeyReleased also ends a tap that came and went within the frame.
        for (int i = 1; i < held.Length; i++)
        {
            if (held[i] && !IsKeyDown(KeyMap.ToRaylib((Key)i)))
            {
                input.ReleaseKey((Key)i);
                held[i] = false;
            }
        }

        input.SetPointerPosition(GetMousePosition());
        foreach ((PointerButton engineButton, MouseButton raylibButton) in buttons)
        {
            if (IsMouseButtonPressed(raylibButton))
            {
                input.PressPointer(engineButton);
            }
            if (IsMouseButtonReleased(raylibButton))
            {
                input.ReleasePointer(engineButton);
            }
        }
        float wheel = GetMouseWheelMove();
        if (wheel != 0)
        {
            input.AddScroll(wheel);
        }
    }
}
