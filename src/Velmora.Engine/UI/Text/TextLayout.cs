using System.Text;

namespace Velmora.Engine.UI;

/// <summary>
/// A label's text broken into lines and bold or regular runs. It is worked out again only when the text, size,
/// weight or wrapping width changes, so steady frames measure nothing.
/// </summary>
public sealed class TextLayout
{
    private const string BoldOpen = "<b>";
    private const string BoldClose = "</b>";

    private readonly List<TextRun> runs = [];
    private readonly List<float> lineWidths = [];
    private readonly StringBuilder pending = new();
    private string? text;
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
    public bool Update(string value, float size, bool allBold, bool rich, float maxWidth, ITextMeasurer textMeasurer)
    {
        if (string.Equals(value, text, StringComparison.Ordinal) && size == fontSize && allBold == bold && rich == richText && maxWidth == wrapWidth && ReferenceEquals(textMeasurer, measurer))
        {
            return false;
        }
        (text, fontSize, bold, richText, wrapWidth, measurer) = (value, size, allBold, rich, maxWidth, textMeasurer);
        Build();
        return true;
    }

    private void Build()
    {
        runs.Clear();
        lineWidths.Clear();
        pending.Clear();
        (line, lineWidth, runWidth, runX, naturalLine) = (0, 0, 0, 0, 0);
        NaturalWidth = 0;
        string value = text!;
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
            ReadOnlySpan<char> word = value.AsSpan(i, end - i);
            float wordWidth = measurer!.MeasureWidth(word, fontSize, inBold);
            naturalLine += wordWidth;
            if (lineWidth > 0 && lineWidth + spaces + wordWidth > wrapWidth)
            {
                EndLine();
            }
            else if (spaceStart >= 0 && lineWidth > 0)
            {
                Append(value.AsSpan(spaceStart, CountSpaces(value, spaceStart)), spaceBold, spaces);
            }
            (spaces, spaceStart) = (0, -1);
            Append(word, inBold, wordWidth);
            i = end;
        }
        EndLine();
        NaturalWidth = MathF.Max(NaturalWidth, naturalLine);
    }

    private void Append(ReadOnlySpan<char> piece, bool pieceBold, float width)
    {
        if (pending.Length > 0 && pieceBold != runBold)
        {
            FlushRun();
        }
        if (pending.Length == 0)
        {
            (runBold, runX, runWidth) = (pieceBold, lineWidth, 0);
        }
        pending.Append(piece);
        runWidth += width;
        lineWidth += width;
    }

    private void FlushRun()
    {
        if (pending.Length > 0)
        {
            // A text that is one run as it stands keeps its own string, so a label fed cached strings allocates nothing.
            string runText = pending.Length == text!.Length && pending.Equals(text.AsSpan()) ? text : pending.ToString();
            runs.Add(new TextRun(runText, runBold, line, runX, runWidth));
            pending.Clear();
        }
    }

    private void EndLine()
    {
        FlushRun();
        lineWidths.Add(lineWidth);
        line++;
        lineWidth = 0;
    }

    private static int CountSpaces(string value, int start)
    {
        int end = start;
        while (end < value.Length && value[end] == ' ')
        {
            end++;
        }
        return end - start;
    }

    private static bool At(string value, int index, string token) => string.CompareOrdinal(value, index, token, 0, token.Length) == 0;
}
