namespace Brackwater.Engine.UI;

/// <summary>
/// Text in a rect: size in canvas units, colour, alignment, word wrapping and optional best fit
/// (the largest size between the limits that fits the rect). Layout is cached and redone only
/// when the text, the rect or a setting changes.
/// </summary>
public sealed class Label : Graphic
{
    public string Text = "";

    public float FontSize = 40;

    public bool Bold;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public bool Wrap = true;

    public bool BestFit;

    public int MinFontSize = 12;

    public int MaxFontSize = 80;

    public float LineSpacing = 1f;

    /// <summary>A soft dark copy under the text, for type over pictures and coloured buttons.</summary>
    public bool DropShadow;

    /// <summary>
    /// How many characters of <see cref="Text"/> are drawn, from the start; negative draws all.
    /// Typing effects reveal a prepared text this way instead of building a new string per step,
    /// and the layout stays that of the whole text, so words do not jump between lines.
    /// </summary>
    [RuntimeOnly]
    public int VisibleCharacters = -1;

    private readonly List<TextLine> _lines = new(4);
    private readonly List<TextLine> _scratch = new(4);
    private string? _laidText;
    private float _laidWidth = float.NaN;
    private float _laidHeight = float.NaN;
    private float _laidSize;
    private bool _laidBold;
    private bool _laidWrap;
    private bool _laidBestFit;
    private int _laidMin;
    private int _laidMax;
    private float _laidSpacing;
    private IFontMetrics? _laidMetrics;

    public Label() => RaycastTarget = false;

    /// <summary>The size actually used by the last layout (differs from <see cref="FontSize"/> with best fit).</summary>
    public float ResolvedFontSize { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    public float LineHeight => FontMetrics.Current.LineHeight(ResolvedFontSize) * LineSpacing;

    /// <summary>Width of the widest line and height of all lines, laid out in the current rect.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var r = RectTransform.Rect;
            Prepare(r.Width, r.Height);
            float w = 0;
            for (int i = 0; i < _lines.Count; i++)
            {
                w = MathF.Max(w, _lines[i].Width);
            }

            return new Vector2(w, _lines.Count * LineHeight);
        }
    }

    /// <summary>Lays the text out for a box of the given size in canvas units.</summary>
    public void Prepare(float width, float height)
    {
        var metrics = FontMetrics.Current;
        if (ReferenceEquals(_laidText, Text) && _laidWidth == width && _laidHeight == height && _laidSize == FontSize
            && _laidBold == Bold && _laidWrap == Wrap && _laidBestFit == BestFit && _laidMin == MinFontSize
            && _laidMax == MaxFontSize && _laidSpacing == LineSpacing && ReferenceEquals(_laidMetrics, metrics))
        {
            return;
        }

        var text = Text ?? "";
        float size = BestFit
            ? TextLayout.BestFitSize(text, Bold, width, height, Wrap, LineSpacing, MinFontSize, MaxFontSize, _scratch)
            : FontSize;
        TextLayout.Layout(text, size, Bold, width, Wrap, _lines);
        ResolvedFontSize = size;
        _laidText = Text;
        _laidWidth = width;
        _laidHeight = height;
        _laidSize = FontSize;
        _laidBold = Bold;
        _laidWrap = Wrap;
        _laidBestFit = BestFit;
        _laidMin = MinFontSize;
        _laidMax = MaxFontSize;
        _laidSpacing = LineSpacing;
        _laidMetrics = metrics;
    }

    /// <summary>
    /// Lays the text out for a drawing of this label and says where its glyphs go on a screen
    /// <paramref name="screenHeight"/> pixels tall. A box with no extent along an axis shows nothing.
    /// </summary>
    public LabelPlacement Place(in UiDrawItem item, float screenHeight)
    {
        var scale = item.Scale;
        if (!(scale.X > 0f) || !(scale.Y > 0f) || string.IsNullOrEmpty(Text))
        {
            return default;
        }

        var box = item.Size;
        Prepare(box.X, box.Y);
        float size = ResolvedFontSize;
        float glyphTop = (LineHeight - size) * 0.5f * scale.Y;
        return new LabelPlacement(size * scale.Y, scale, box, new Vector2(item.Rect.X, screenHeight - item.Rect.YMax), glyphTop);
    }

    /// <summary>
    /// Where line <paramref name="index"/> starts, measured from the box's top-left corner in
    /// canvas units (x right, y down to the top of the line). Call <see cref="Prepare"/> first.
    /// </summary>
    public Vector2 LineOffset(int index, float width, float height)
    {
        var line = _lines[index];
        int col = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float x = col switch
        {
            0 => 0,
            1 => (width - line.Width) * 0.5f,
            _ => width - line.Width,
        };
        float block = _lines.Count * LineHeight;
        float top = row switch
        {
            0 => 0,
            1 => (height - block) * 0.5f,
            _ => height - block,
        };
        return new Vector2(x, top + (index * LineHeight));
    }
}
