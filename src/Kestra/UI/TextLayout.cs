using Kestra.Core;

namespace Kestra.UI;

/// <summary>
/// Text broken into lines and coloured runs, positioned relative to its rectangle's top-left in pixels.
/// Kept by each text component and redone only when something that shapes it changes, so a static
/// label costs no allocation per frame.
/// </summary>
internal sealed class TextLayout
{
    internal readonly record struct Run(string Text, float X, float Y, float Width, Rgba? Color, bool Bold);
    internal readonly record struct Line(int Start, int End, float Width);

    readonly List<TextSpan> _spans = new();
    readonly List<Line> _lines = new();
    readonly List<Run> _runs = new();

    string? _text;
    bool _rich, _wrap, _bold, _valid;
    float _px, _width, _height, _spacing;
    TextAlignment _align;
    ITextMeasurer? _measurer;

    public IReadOnlyList<Run> Runs => _runs;
    public IReadOnlyList<Line> Lines => _lines;
    public string Plain { get; private set; } = "";
    public float LineHeight { get; private set; }

    /// <summary>Lays the text out again if any input differs from last time.</summary>
    public void Update(string text, bool rich, bool bold, float px, float width, float height, bool wrap,
        TextAlignment align, float spacing, ITextMeasurer measurer)
    {
        if (_valid && string.Equals(_text, text, StringComparison.Ordinal) && _rich == rich && _bold == bold && _px == px
            && _width == width && _height == height && _wrap == wrap && _align == align && _spacing == spacing
            && ReferenceEquals(_measurer, measurer)) return;
        _text = text; _rich = rich; _bold = bold; _px = px; _width = width; _height = height;
        _wrap = wrap; _align = align; _spacing = spacing; _measurer = measurer; _valid = true;

        if (rich) Plain = RichText.Parse(text, _spans);
        else
        {
            Plain = text;
            _spans.Clear();
            if (text.Length > 0) _spans.Add(new TextSpan(0, text.Length, null, false));
        }
        _runs.Clear();
        _lines.Clear();
        LineHeight = px * spacing;
        if (Plain.Length == 0 || !(px > 0)) return;

        BreakLines(Plain, px, wrap ? width : float.PositiveInfinity, measurer, _lines);

        float block = (_lines.Count - 1) * LineHeight + px;
        int row = (int)align / 3, col = (int)align % 3;
        float y0 = row switch { 0 => 0f, 1 => (height - block) * 0.5f, _ => height - block };
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x0 = col switch { 0 => 0f, 1 => (width - line.Width) * 0.5f, _ => width - line.Width };
            float y = y0 + li * LineHeight;
            foreach (var span in _spans)
            {
                int a = Math.Max(span.Start, line.Start), b = Math.Min(span.Start + span.Length, line.End);
                if (b <= a) continue;
                float dx = a > line.Start ? measurer.MeasureWidth(Plain.AsSpan(line.Start, a - line.Start), px) : 0f;
                float w = measurer.MeasureWidth(Plain.AsSpan(a, b - a), px);
                _runs.Add(new Run(Plain.Substring(a, b - a), x0 + dx, y, w, span.Color, span.Bold || bold));
            }
        }
    }

    public void Invalidate() => _valid = false;

    /// <summary>
    /// Greedy word wrap: as many whole words per line as fit; a word wider than the line is split by
    /// characters. Explicit newlines always break. Spaces where a line breaks are dropped.
    /// </summary>
    internal static void BreakLines(string s, float px, float maxWidth, ITextMeasurer m, List<Line> lines)
    {
        int p = 0;
        while (true)
        {
            int nl = s.IndexOf('\n', p);
            int end = nl < 0 ? s.Length : nl;
            int stop = end > p && s[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(s, p, stop, px, maxWidth, m, lines);
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    static void BreakParagraph(string s, int start, int end, float px, float maxWidth, ITextMeasurer m, List<Line> lines)
    {
        float Measure(int a, int b) => b > a ? m.MeasureWidth(s.AsSpan(a, b - a), px) : 0f;
        const float Slack = 0.01f;

        if (end <= start) { lines.Add(new Line(start, start, 0f)); return; }
        if (float.IsPositiveInfinity(maxWidth) || Measure(start, end) <= maxWidth + Slack)
        {
            int e = TrimEnd(s, start, end);
            lines.Add(new Line(start, e, Measure(start, e)));
            return;
        }

        int lineStart = start;
        while (lineStart < end)
        {
            int fitEnd = -1;  // end of the last word that fits
            int i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && s[wordEnd] == ' ') wordEnd++;
                while (wordEnd < end && s[wordEnd] != ' ') wordEnd++;
                if (Measure(lineStart, wordEnd) > maxWidth + Slack) break;
                fitEnd = wordEnd;
                i = wordEnd;
            }
            int next;
            if (fitEnd < 0 || TrimEnd(s, lineStart, fitEnd) == lineStart)
            {
                // Not even one word fits: take as many characters as do (at least one).
                int k = lineStart + 1;
                while (k < end && s[k] != ' ' && Measure(lineStart, k + 1) <= maxWidth + Slack) k++;
                fitEnd = k;
            }
            next = fitEnd;
            while (next < end && s[next] == ' ') next++;
            int e = TrimEnd(s, lineStart, fitEnd);
            lines.Add(new Line(lineStart, e, Measure(lineStart, e)));
            lineStart = next;
        }
    }

    static int TrimEnd(string s, int start, int end)
    {
        while (end > start && s[end - 1] == ' ') end--;
        return end;
    }
}
