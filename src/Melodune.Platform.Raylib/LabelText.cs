namespace Melodune.Platform.Raylib;

/// <summary>
/// A 3D label's text cut into words and measured once at size 1; wrapped again each frame at the size it is
/// drawn (a tile's label changes size as it comes closer) into kept lists, so a frame allocates nothing. Glyph
/// widths grow in proportion to the size, so the lines are those <see cref="TextLayout"/> would give.
/// </summary>
public sealed class LabelText
{
    /// <summary>A word, a run of spaces or a line break; <see cref="color"/> is its markup colour, if any.</summary>
    public readonly record struct Word(string text, float unitWidth, bool bold, Color? color, bool space, bool newline);

    /// <summary>A word placed on a line, <see cref="x"/> from the line's left edge at the last wrap's size.</summary>
    public readonly record struct Placed(int word, float x);

    /// <summary>Placed words <see cref="start"/> to <see cref="end"/> (exclusive) of one line.</summary>
    public readonly record struct Line(int start, int end, float width);

    private readonly List<Word> _words = new();
    private readonly List<Placed> _placed = new();
    private readonly List<Line> _lines = new();

    public LabelText(string text, bool bold, bool rich, Func<string, bool, float> unitWidth)
    {
        this.text = text;
        this.bold = bold;
        this.rich = rich;
        var runs = rich ? RichText.Parse(text) : [new RichTextRun(text, false, null)];
        foreach (var run in runs)
        {
            bool b = bold || run.bold;
            foreach (var token in TextLayout.Tokens(run.text))
                _words.Add(new Word(token, token == "\n" ? 0 : unitWidth(token, b), b, run.color, token[0] == ' ', token == "\n"));
        }
    }

    public string text { get; }
    public bool bold { get; }
    public bool rich { get; }
    public IReadOnlyList<Word> words => _words;
    public IReadOnlyList<Placed> placed => _placed;
    public IReadOnlyList<Line> lines => _lines;

    public bool Matches(string t, bool b, bool r) => t == text && b == bold && r == rich;

    /// <summary>The colour a word is drawn in on a label of colour <paramref name="label"/>.</summary>
    public static Color ColorOf(in Word word, Color label) => word.color is { } c ? c.WithAlpha(c.a * label.a) : label;

    /// <summary>Breaks the words into lines no wider than <paramref name="maxWidth"/> at <paramref name="size"/>.</summary>
    public void Wrap(float maxWidth, float size)
    {
        _placed.Clear();
        _lines.Clear();
        float x = 0;
        int lineStart = 0, pendingSpace = -1;
        for (int i = 0; i < _words.Count; i++)
        {
            var word = _words[i];
            if (word.newline)
            {
                EndLine();
                continue;
            }
            float w = word.unitWidth * size;
            if (word.space)
            {
                // Spaces at a break are dropped; elsewhere they count once the next word arrives.
                if (_placed.Count > lineStart) pendingSpace = i;
                continue;
            }
            float spaceW = pendingSpace >= 0 ? _words[pendingSpace].unitWidth * size : 0;
            if (_placed.Count > lineStart && x + spaceW + w > maxWidth + 0.01f) EndLine();
            else if (pendingSpace >= 0)
            {
                _placed.Add(new Placed(pendingSpace, x));
                x += spaceW;
            }
            pendingSpace = -1;
            _placed.Add(new Placed(i, x));
            x += w;
        }
        EndLine();

        void EndLine()
        {
            _lines.Add(new Line(lineStart, _placed.Count, x));
            lineStart = _placed.Count;
            x = 0;
            pendingSpace = -1;
        }
    }

    /// <summary>
    /// Wraps at the largest size from <paramref name="size"/> down to <paramref name="minSize"/> at which the text
    /// fits both ways (the smallest when none does) and returns that size; as <see cref="TextLayout.Fit"/>.
    /// </summary>
    public float Fit(float maxWidth, float maxHeight, float size, float minSize)
    {
        while (true)
        {
            Wrap(maxWidth, size);
            if (Fits(maxWidth, maxHeight, size) || size <= minSize) return size;
            size = MathF.Max(minSize, size * 0.9f);
        }
    }

    private bool Fits(float maxWidth, float maxHeight, float size)
    {
        if (_lines.Count * size * TextLayout.LineHeight > maxHeight) return false;
        foreach (var line in _lines)
            if (line.width > maxWidth + 0.01f) return false;
        return true;
    }
}
