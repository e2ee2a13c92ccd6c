namespace Velmora.Engine.UI;

/// <summary>
/// The UI's drawing for the current frame, rebuilt at the end of every frame into reused buffers, texts
/// included: a command's characters are the list's own copy, valid until the next frame's list is built.
/// <see cref="Version"/> changes only when the content differs from the previous frame's, so a renderer may
/// cache what it built from an unchanged list.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] commands = new UIDrawCommand[64];
    private UIDrawCommand[] previous = new UIDrawCommand[64];
    private char[] texts = new char[1024];
    private char[] previousTexts = new char[1024];
    private int count;
    private int previousCount;
    private int textLength;

    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, count);

    public int Count => count;

    public long Version { get; private set; }

    public UIDrawCommand this[int index] => index < count ? commands[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Begin()
    {
        (commands, previous) = (previous, commands);
        (texts, previousTexts) = (previousTexts, texts);
        previousCount = count;
        count = 0;
        textLength = 0;
    }

    /// <summary>Copies a text into this frame's characters, so it stays as drawn whatever its owner does next.</summary>
    internal ReadOnlyMemory<char> Keep(ReadOnlySpan<char> text)
    {
        if (textLength + text.Length > texts.Length)
        {
            // Commands made earlier this frame keep the old array, so nothing is copied over.
            texts = new char[Math.Max(texts.Length * 2, textLength + text.Length)];
            textLength = 0;
        }
        text.CopyTo(texts.AsSpan(textLength));
        ReadOnlyMemory<char> kept = texts.AsMemory(textLength, text.Length);
        textLength += text.Length;
        return kept;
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
