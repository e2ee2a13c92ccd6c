using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// Keys and pointer of the current frame. Presses come from the host's press queue, so a tap that starts and
/// ends within one frame still reads as pressed in that frame.
/// </summary>
public sealed class InputState
{
    private static readonly int keyCount = Enum.GetValues<Key>().Length;
    private static readonly int buttonCount = Enum.GetValues<PointerButton>().Length;
    private readonly bool[] held = new bool[keyCount];
    private readonly bool[] pressed = new bool[keyCount];
    private readonly bool[] released = new bool[keyCount];
    private readonly bool[] buttonHeld = new bool[buttonCount];
    private readonly bool[] buttonPressed = new bool[buttonCount];
    private readonly bool[] buttonReleased = new bool[buttonCount];
    private readonly List<Key> pressedOrder = [];

    /// <summary>Keys pressed this frame, in the order they were pressed.</summary>
    public IReadOnlyList<Key> PressedKeys => pressedOrder;

    public Vector2 PointerPosition { get; private set; }

    public float ScrollDelta { get; private set; }

    public bool GetKeyDown(Key key) => pressed[(int)key];

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyUp(Key key) => released[(int)key];

    public bool GetPointerDown(PointerButton button) => buttonPressed[(int)button];

    public bool GetPointer(PointerButton button) => buttonHeld[(int)button];

    public bool GetPointerUp(PointerButton button) => buttonReleased[(int)button];

    /// <summary>Forgets this frame's presses and releases; held keys stay held.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);
        pressedOrder.Clear();
        ScrollDelta = 0;
    }

    public void PressKey(Key key)
    {
        int index = (int)key;
        if (!pressed[index])
        {
            pressedOrder.Add(key);
        }
        pressed[index] = true;
        held[index] = true;
    }

    public void ReleaseKey(Key key)
    {
        int index = (int)key;
        if (held[index] || pressed[index])
        {
            released[index] = true;
        }
        held[index] = false;
    }

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    public void PressPointer(PointerButton button)
    {
        buttonPressed[(int)button] = true;
        buttonHeld[(int)button] = true;
    }

    public void ReleasePointer(PointerButton button)
    {
        if (buttonHeld[(int)button] || buttonPressed[(int)button])
        {
            buttonReleased[(int)button] = true;
        }
        buttonHeld[(int)button] = false;
    }

    public void AddScroll(float delta) => ScrollDelta += delta;
}
