using System.Numerics;

namespace Corvanth.Engine.UI;

[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
}

/// <summary>
/// A label: TrueType text with size, colour, alignment, wrapping, overflow with ellipsis, margins
/// (left, top, right, bottom) and rich-text tags (see <see cref="RichText"/>). Its preferred width is
/// the widest line without wrapping, its preferred height the height at its current width; links
/// are hit-tested with <see cref="FindIntersectingLink"/>.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    [SerializeField] private string text = "";
    [SerializeField] private Font? font;
    [SerializeField] private float fontSize = 24f;
    [SerializeField] private FontStyles fontStyle;
    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool wordWrap = true;
    [SerializeField] private TextOverflowMode overflow = TextOverflowMode.Overflow;
    [SerializeField] private float lineSpacing = 1f;
    [SerializeField] private Vector4 margin;
    [SerializeField] private bool richText = true;

    private readonly TextLayout layout = new();
    private bool parsed;
    private bool laidOut;
    private Rect laidOutFor;
    private float preferredWidth = -1f;

    /// <summary>Shifts the drawn text (an input field scrolls its line with it).</summary>
    internal Vector2 ContentOffset;

    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            Invalidate();
        }
    }

    public Font? Font
    {
        get => font;
        set { if (font != value) { font = value; Invalidate(); } }
    }

    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = MathF.Max(1f, value); Invalidate(); } }
    }

    public FontStyles FontStyle
    {
        get => fontStyle;
        set { if (fontStyle != value) { fontStyle = value; Invalidate(); } }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set { if (alignment != value) { alignment = value; InvalidateLayout(); } }
    }

    public bool WordWrap
    {
        get => wordWrap;
        set { if (wordWrap != value) { wordWrap = value; InvalidateLayout(); } }
    }

    public TextOverflowMode Overflow
    {
        get => overflow;
        set { if (overflow != value) { overflow = value; InvalidateLayout(); } }
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set { if (lineSpacing != value) { lineSpacing = value; InvalidateLayout(); } }
    }

    /// <summary>Space kept free inside the box: x left, y top, z right, w bottom.</summary>
    public Vector4 Margin
    {
        get => margin;
        set { if (margin != value) { margin = value; InvalidateLayout(); } }
    }

    public bool RichTextEnabled
    {
        get => richText;
        set { if (richText != value) { richText = value; Invalidate(); } }
    }

    /// <summary>The laid-out text at the current size (runs the layout when it is stale).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>The links found in the text, in order.</summary>
    public IReadOnlyList<TextLink> Links
    {
        get
        {
            EnsureLayout();
            return layout.Links;
        }
    }

    public FontFace Face => FontFace.For(ResolvedFont);

    private static Font? missingFont;

    private Font ResolvedFont => font ?? Font.Default ?? MissingFont;

    /// <summary>Stands in when the content has no default font: texts measure with fixed widths and draw nothing.</summary>
    private static Font MissingFont
    {
        get
        {
            if (missingFont is not null) return missingFont;
            Log.Error("The default font fonts/DejaVuSans is missing from the content folder; texts will not show.");
            return missingFont = new Font([], "missing");
        }
    }

    private void Invalidate()
    {
        parsed = false;
        preferredWidth = -1f;
        InvalidateLayout();
    }

    private void InvalidateLayout()
    {
        laidOut = false;
        SetLayoutDirty();
    }

    public override void SetVerticesDirty() => laidOut = false;

    private void EnsureParsed()
    {
        if (parsed) return;
        Font regular = ResolvedFont;
        layout.Regular = FontFace.For(regular);
        layout.Bold = FontFace.For(FontFace.BoldOf(regular));
        var baseStyle = new TextStyle
        {
            Bold = (fontStyle & FontStyles.Bold) != 0,
            Italic = (fontStyle & FontStyles.Italic) != 0,
            Underline = (fontStyle & FontStyles.Underline) != 0,
            Size = fontSize,
            Link = -1,
        };
        RichText.Parse(text, richText, baseStyle, layout.Source, layout.Styles, layout.Links);
        parsed = true;
        laidOut = false;
    }

    private Rect ContentBox(Rect r) => Rect.MinMax(r.XMin + margin.X, r.YMin + margin.W, r.XMax - margin.Z, r.YMax - margin.Y);

    private void EnsureLayout()
    {
        EnsureParsed();
        Rect r = RectTransform.Rect;
        if (laidOut && laidOutFor == r) return;
        layout.Run(Settings(ContentBox(r)));
        laidOut = true;
        laidOutFor = r;
    }

    private TextLayoutSettings Settings(Rect box) => new()
    {
        Box = box,
        Wrap = wordWrap,
        Overflow = overflow,
        Alignment = alignment,
        LineSpacing = lineSpacing,
        BaseSize = fontSize,
    };

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0f;

    /// <summary>The widest line without wrapping, plus the side margins.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            if (preferredWidth < 0f) preferredWidth = layout.MeasureUnwrappedWidth();
            return preferredWidth + margin.X + margin.Z;
        }
    }

    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;

    /// <summary>The height of all lines at the current width, plus the top and bottom margins.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureParsed();
            Rect r = RectTransform.Rect;
            if (overflow == TextOverflowMode.Overflow)
            {
                EnsureLayout();
                return layout.Height + margin.Y + margin.W;
            }
            // Measure without cutting, then lay out again for drawing.
            TextLayoutSettings s = Settings(ContentBox(r));
            s.Overflow = TextOverflowMode.Overflow;
            layout.Run(s);
            float h = layout.Height;
            laidOut = false;
            return h + margin.Y + margin.W;
        }
    }

    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>The size the text wants for a given box (0 or less: unconstrained on that axis).</summary>
    public Vector2 GetPreferredValues(float width, float height)
    {
        EnsureParsed();
        float w = width > 0f ? width - margin.X - margin.Z : float.PositiveInfinity;
        float h = height > 0f ? height - margin.Y - margin.W : float.PositiveInfinity;
        TextLayoutSettings s = Settings(new Rect(0f, 0f, w, h));
        s.Overflow = TextOverflowMode.Overflow;
        s.Wrap = wordWrap && width > 0f;
        layout.Run(s);
        var result = new Vector2(layout.Width + margin.X + margin.Z, layout.Height + margin.Y + margin.W);
        laidOut = false;
        return result;
    }

    /// <summary>The index of the link under a screen point, or -1.</summary>
    public int FindIntersectingLink(Vector2 screenPoint, Camera? camera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, camera, out Vector2 local)) return -1;
        EnsureLayout();
        local -= ContentOffset;
        for (int i = 0; i < layout.Links.Count; i++)
        {
            List<Rect> boxes = layout.Links[i].Boxes;
            for (int b = 0; b < boxes.Count; b++)
            {
                if (boxes[b].Contains(local)) return i;
            }
        }
        return -1;
    }

    /// <summary>The link under a screen point: its id and visible text.</summary>
    public bool TryGetLinkAt(Vector2 screenPoint, Camera? camera, out string id, out string visibleText)
    {
        int index = FindIntersectingLink(screenPoint, camera);
        id = index >= 0 ? layout.Links[index].Id : "";
        visibleText = index >= 0 ? layout.Links[index].Text : "";
        return index >= 0;
    }

    protected internal override void Populate(UIDrawList list, float groupAlpha)
    {
        EnsureLayout();
        Color baseColor = Color * Tint;
        if (Color.A * groupAlpha <= 0f) return;
        Vector2 offset = ContentOffset;
        List<TextStyle> styles = layout.Styles;
        List<(Rect Box, int Style)> underlines = layout.Underlines;
        for (int i = 0; i < underlines.Count; i++)
        {
            var (box, style) = underlines[i];
            Color32 c = StyleColor(styles[style], baseColor, groupAlpha);
            list.AddRect(box.XMin + offset.X, box.YMin + offset.Y, box.XMax + offset.X, box.YMax + offset.Y, 0f, 0f, 1f, 1f, c, null);
        }
        List<LaidChar> chars = layout.Chars;
        for (int i = 0; i < chars.Count; i++)
        {
            LaidChar ch = chars[i];
            if (ch.Codepoint is ' ' or '\t' or '\n') continue;
            TextStyle s = styles[ch.Style];
            list.AddGlyph(ch.X + offset.X, ch.Baseline + offset.Y, s.Size, ch.Codepoint, StyleColor(s, baseColor, groupAlpha), layout.FaceOf(s), s.Italic);
        }
    }

    private Color32 StyleColor(in TextStyle style, Color baseColor, float groupAlpha)
    {
        if (!style.HasColor) return baseColor.WithAlpha(baseColor.A * groupAlpha);
        Color c = style.Color * Tint;
        c.A *= Color.A * groupAlpha;
        return c;
    }
}
