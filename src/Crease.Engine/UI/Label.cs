namespace Crease.Engine;

/// <summary>Draws text in its UI rectangle: font, size, colour, alignment and word wrapping.</summary>
/// <remarks>
/// Lines break at spaces (or inside a word longer than the line) when <see cref="Wrap"/> is on, and at every
/// line feed. The layout is worked out when the text, size, font or width changes and kept until then, so a
/// label that does not change costs nothing per frame. Text too large for its rectangle is drawn smaller, down
/// to <see cref="MinFontScale"/> of <see cref="FontSize"/>, so that it fits (<see cref="DrawnFontSize"/>;
/// <see cref="Fits"/> says whether it did). Labels are not pointer targets unless asked, so a
/// caption over a button leaves the button's hits alone and a hint over the world does not block it.
/// </remarks>
public sealed class Label : Graphic
{
    [EditorField]
    private string _text = "";

    [EditorField]
    private Font? _font;

    [EditorField]
    private float _fontSize = 32;

    [EditorField]
    private Alignment _alignment = Alignment.MiddleCenter;

    [EditorField]
    private bool _wrap = true;

    [EditorField]
    private float _lineSpacing = 1.2f;

    [EditorField]
    private float _minFontScale = 0.6f;

    private float _drawnSize;
    private bool _fits = true;
    private float _laidOutHeight = float.NaN;

    private int[] _codepoints = [];
    private int _codepointCount;
    private TextLine[] _lines = new TextLine[1];
    private int _lineCount;
    private string? _laidOutText;
    private float _laidOutWidth = float.NaN;
    private float _laidOutSize;
    private Font? _laidOutFont;
    private bool _laidOutWrap;
    private int _laidOutMetrics = -1;

    /// <summary>Creates a label that is not a pointer target.</summary>
    public Label() => RaycastTarget = false;

    /// <summary>The font the calling run's labels use when they have none of their own; the window draws its built-in font when this is null too.</summary>
    /// <remarks>The scene gives its run the font (<see cref="RunContext.DefaultFont"/>).</remarks>
    public static Font? DefaultFont => RunContext.Current.DefaultFont;

    /// <summary>The text; null counts as empty.</summary>
    public string Text { get => _text; set => _text = value ?? ""; }

    /// <summary>The label's font; <see cref="DefaultFont"/> when null.</summary>
    public Font? Font { get => _font; set => _font = value; }

    /// <summary>The font to draw with.</summary>
    public Font? EffectiveFont => _font ?? DefaultFont;

    /// <summary>Font size in canvas units (the height of a line before spacing).</summary>
    public float FontSize { get => _fontSize; set => _fontSize = Math.Max(0, value); }

    /// <summary>Where the text sits in the rectangle.</summary>
    public Alignment Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>True to break lines that are wider than the rectangle.</summary>
    public bool Wrap { get => _wrap; set => _wrap = value; }

    /// <summary>Line height as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = value; }

    /// <summary>Distance from one line's top to the next's.</summary>
    public float LineHeight => DrawnFontSize * _lineSpacing;

    /// <summary>The smallest share of <see cref="FontSize"/> the text may shrink to so that it fits its rectangle; 1 never shrinks it.</summary>
    public float MinFontScale { get => _minFontScale; set => _minFontScale = Math.Clamp(value, 0.05f, 1f); }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less where that would not fit the rectangle.</summary>
    public float DrawnFontSize
    {
        get
        {
            UpdateLayout();
            return _drawnSize > 0 ? _drawnSize : _fontSize;
        }
    }

    /// <summary>True when the text, at <see cref="DrawnFontSize"/>, lies inside the rectangle: no line wider, the lines no taller.</summary>
    public bool Fits
    {
        get
        {
            UpdateLayout();
            return _fits;
        }
    }

    /// <summary>The text's codepoints, as of the last layout.</summary>
    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, _codepointCount);

    /// <summary>Number of lines, as of the last layout.</summary>
    public int LineCount => _lineCount;

    /// <summary>Height of all lines.</summary>
    public float PreferredHeight
    {
        get
        {
            UpdateLayout();
            return _lineCount * LineHeight;
        }
    }

    /// <summary>One line of the last layout.</summary>
    public TextLine GetLine(int index) => (uint)index < (uint)_lineCount ? _lines[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Lays the text out again if anything it depends on changed since the last time.</summary>
    public void UpdateLayout()
    {
        var width = RectTransform?.Rect.Width ?? float.PositiveInfinity;
        var height = RectTransform?.Rect.Height ?? float.PositiveInfinity;
        var font = EffectiveFont;
        if (ReferenceEquals(_laidOutText, _text) && _laidOutWidth == width && _laidOutHeight == height && _laidOutSize == _fontSize
            && ReferenceEquals(_laidOutFont, font) && _laidOutWrap == _wrap && _laidOutMetrics == TextMetrics.Version)
            return;
        _laidOutText = _text;
        _laidOutWidth = width;
        _laidOutHeight = height;
        _laidOutSize = _fontSize;
        _laidOutFont = font;
        _laidOutWrap = _wrap;
        _laidOutMetrics = TextMetrics.Version;
        Decode();
        // A rectangle not laid out yet (no size) takes the text at its own size.
        var boxed = width > 0 && height > 0 && float.IsFinite(width) && float.IsFinite(height);
        var size = _fontSize;
        var smallest = _fontSize * _minFontScale;
        while (true)
        {
            _drawnSize = size;
            BreakLines(font, _wrap ? width : float.PositiveInfinity, size);
            _fits = !boxed || FitsBox(width, height, size);
            if (_fits || size <= smallest)
                break;
            size = Math.Max(smallest, size * 0.92f);
        }
    }

    private bool FitsBox(float width, float height, float size)
    {
        if (_lineCount * size * _lineSpacing > height + 0.5f)
            return false;
        for (var i = 0; i < _lineCount; i++)
        {
            if (_lines[i].Width > width + 0.5f)
                return false;
        }
        return true;
    }

    private void Decode()
    {
        if (_codepoints.Length < _text.Length)
            _codepoints = new int[Math.Max(_text.Length, _codepoints.Length * 2)];
        var n = 0;
        foreach (var rune in _text.EnumerateRunes())
            _codepoints[n++] = rune.Value;
        _codepointCount = n;
    }

    private void BreakLines(Font? font, float maxWidth, float fontSize)
    {
        var measurer = TextMetrics.Measurer;
        _lineCount = 0;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < _codepointCount; i++)
        {
            var cp = _codepoints[i];
            if (cp == '\n')
            {
                AddLine(lineStart, i - lineStart, width);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var advance = measurer.Advance(font, cp, fontSize);
            if (width + advance > maxWidth && i > lineStart && cp != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace - lineStart, widthAtSpace);
                    lineStart = lastSpace + 1;
                    width = 0;
                    for (var k = lineStart; k < i; k++)
                        width += measurer.Advance(font, _codepoints[k], fontSize);
                }
                else
                {
                    AddLine(lineStart, i - lineStart, width);
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
        }
        if (_codepointCount > lineStart || _lineCount == 0 || _codepoints[_codepointCount - 1] == '\n')
            AddLine(lineStart, _codepointCount - lineStart, width);
    }

    private void AddLine(int start, int length, float width)
    {
        if (_lineCount == _lines.Length)
            Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new TextLine(start, length, width);
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} (Label \"{_text}\")";
}
