namespace Velmora.Engine.UI;

/// <summary>
/// A label's text broken into lines and bold or regular runs. It is worked out again only when the text, size,
/// weight or wrapping width changes, so steady frames measure nothing. It keeps its own copy of the text and the
/// runs' characters in reused buffers, so laying out a new text no longer than one laid out before allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private const string BoldOpen = "<b>";
    private const string BoldClose = "</b>";
    private const int MinimumCapacity = 32;

    private readonly List<TextRun> runs = [];
    private readonly List<float> lineWidths = [];
    private char[] source = [];
    private int sourceLength = -1;
    private char[] runChars = [];
    private int runCharCount;
    private int runStart;
    private float fontSize = -1;
    private bool bold;
    private bool richText;
    private float wrapWidth;
    private ITextMeasurer? measurer;

    // State of the run being built.
    private bool runBold;
    private float runX;
    private float runWidth;
    private float lineWidth;
    private int line;
    private float naturalLine;

    public IReadOnlyList<TextRun> Runs => runs;

    public IReadOnlyList<float> LineWidths => lineWidths;

    public int LineCount => lineWidths.Count;

    /// <summary>Width of the widest line without wrapping, in pixels.</summary>
    public float NaturalWidth { get; private set; }

    /// <summary>Lays out again if anything changed; returns whether it did.</summary>
    public bool Update(ReadOnlySpan<char> value, float size, bool allBold, bool rich, float maxWidth, ITextMeasurer textMeasurer)
    {
        if (value.Length == sourceLength && value.SequenceEqual(source.AsSpan(0, sourceLength)) && size == fontSize && allBold == bold && rich == richText && maxWidth == wrapWidth && ReferenceEquals(textMeasurer, measurer))
        {
            return false;
        }
        if (source.Length < value.Length)
        {
            // Room to spare, so a counter that gains a digit lays out in place.
            source = new char[Math.Max(MinimumCapacity, value.Length * 2)];
            // The runs never hold more characters than the text: tags and line-end blanks are dropped.
            runChars = new char[source.Length];
        }
        value.CopyTo(source);
        sourceLength = value.Length;
        (fontSize, bold, richText, wrapWidth, measurer) = (size, allBold, rich, maxWidth, textMeasurer);
        Build();
        return true;
    }

    private void Build()
    {
        runs.Clear();
        lineWidths.Clear();
        (runCharCount, runStart) = (0, 0);
        (line, lineWidth, runWidth, runX, naturalLine) = (0, 0, 0, 0, 0);
        NaturalWidth = 0;
        ReadOnlySpan<char> value = source.AsSpan(0, sourceLength);
        bool inBold = bold;
        float spaces = 0;
        int spaceStart = -1;
        bool spaceBold = false;
        int i = 0;
        while (i < value.Length)
        {
            if (richText && At(value, i, BoldOpen))
            {
                inBold = true;
                i += BoldOpen.Length;
                continue;
            }
            if (richText && At(value, i, BoldClose))
            {
                inBold = bold;
                i += BoldClose.Length;
                continue;
            }
            char c = value[i];
            if (c == '\n')
            {
                EndLine();
                (spaces, spaceStart) = (0, -1);
                NaturalWidth = MathF.Max(NaturalWidth, naturalLine);
                naturalLine = 0;
                i++;
                continue;
            }
            if (c == ' ')
            {
                float width = measurer!.MeasureWidth(" ", fontSize, inBold);
                if (spaceStart < 0)
                {
                    (spaceStart, spaceBold) = (i, inBold);
                }
                spaces += width;
                naturalLine += width;
                i++;
                continue;
            }
            int end = i;
            while (end < value.Length && value[end] != ' ' && value[end] != '\n' && !(richText && (At(value, end, BoldOpen) || At(value, end, BoldClose))))
            {
                end++;
            }
            ReadOnlySpan<char> word = value.Slice(i, end - i);
            float wordWidth = measurer!.MeasureWidth(word, fontSize, inBold);
            naturalLine += wordWidth;
            if (lineWidth > 0 && lineWidth + spaces + wordWidth > wrapWidth)
            {
                EndLine();
            }
            else if (spaceStart >= 0 && lineWidth > 0)
            {
                Append(value.Slice(spaceStart, CountSpaces(value, spaceStart)), spaceBold, spaces);
            }
            (spaces, spaceStart) = (0, -1);
            Append(word, inBold, wordWidth);
            i = end;
        }
        EndLine();
        NaturalWidth = MathF.Max(NaturalWidth, naturalLine);
    }

    private int PendingLength => runCharCount - runStart;

    private void Append(ReadOnlySpan<char> piece, bool pieceBold, float width)
    {
        if (PendingLength > 0 && pieceBold != runBold)
        {
            FlushRun();
        }
        if (PendingLength == 0)
        {
            (runBold, runX, runWidth) = (pieceBold, lineWidth, 0);
        }
        piece.CopyTo(runChars.AsSpan(runCharCount));
        runCharCount += piece.Length;
        runWidth += width;
        lineWidth += width;
    }

    private void FlushRun()
    {
        if (PendingLength > 0)
        {
            runs.Add(new TextRun(runChars.AsMemory(runStart, PendingLength), runBold, line, runX, runWidth));
            runStart = runCharCount;
        }
    }

    private void EndLine()
    {
        FlushRun();
        lineWidths.Add(lineWidth);
        line++;
        lineWidth = 0;
    }

    private static int CountSpaces(ReadOnlySpan<char> value, int start)
    {
        int end = start;
        while (end < value.Length && value[end] == ' ')
        {
            end++;
        }
        return end - start;
    }

    private static bool At(ReadOnlySpan<char> value, int index, string token) => value[index..].StartsWith(token, StringComparison.Ordinal);
}
