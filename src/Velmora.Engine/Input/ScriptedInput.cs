using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>Input for tests and replays: actions queued now reach the game at the next frame's input phase.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> pending = new();

    /// <summary>Presses and releases a key within one frame.</summary>
    public void Tap(Key key) => pending.Enqueue(input =>
    {
        input.PressKey(key);
        input.ReleaseKey(key);
    });

    public void Hold(Key key) => pending.Enqueue(input => input.PressKey(key));

    public void Release(Key key) => pending.Enqueue(input => input.ReleaseKey(key));

    public void MovePointer(Vector2 position) => pending.Enqueue(input => input.SetPointerPosition(position));

    public void PressPointer(PointerButton button = PointerButton.Left) => pending.Enqueue(input => input.PressPointer(button));

    public void ReleasePointer(PointerButton button = PointerButton.Left) => pending.Enqueue(input => input.ReleasePointer(button));

    /// <summary>Moves the pointer and clicks there within one frame.</summary>
    public void Click(Vector2 position, PointerButton button = PointerButton.Left) => pending.Enqueue(input =>
    {
        input.SetPointerPosition(position);
        input.PressPointer(button);
        input.ReleasePointer(button);
    });

    public void Poll(InputState input)
    {
        while (pending.TryDequeue(out Action<InputState>? action))
        {
            action(input);
        }
    }
}
