namespace Velmora.Engine.UI;

/// <summary>
/// The UI's drawing for the current frame, rebuilt at the end of every frame into reused buffers.
/// <see cref="Version"/> changes only when the content differs from the previous frame's, so a renderer may
/// cache what it built from an unchanged list.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] commands = new UIDrawCommand[64];
    private UIDrawCommand[] previous = new UIDrawCommand[64];
    private int count;
    private int previousCount;

    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, count);

    public int Count => count;

    public long Version { get; private set; }

    public UIDrawCommand this[int index] => index < count ? commands[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Begin()
    {
        (commands, previous) = (previous, commands);
        previousCount = count;
        count = 0;
    }

    internal void Add(in UIDrawCommand command)
    {
        if (count == commands.Length)
        {
            Array.Resize(ref commands, count * 2);
        }
        commands[count++] = command;
    }

    internal void End()
    {
        if (!Commands.SequenceEqual(previous.AsSpan(0, previousCount)))
        {
            Version++;
        }
    }
}
