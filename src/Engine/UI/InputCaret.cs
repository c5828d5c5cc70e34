/*
 * Reads the focus, selection and caret state of its InputField at each Populate and converts text
 * indexes to rectangles through the text's layout. A selection gets one box per touched line and
 * suppresses the caret.
 */
namespace Corvanth.Engine.UI;

/// <summary>Draws an input field's selection boxes and blinking caret, under its text.</summary>
internal sealed class InputCaret : Graphic
{
    internal InputField? Field;

    protected internal override void Populate(UIDrawList list, float groupAlpha)
    {
        InputField? field = Field;
        if (field is null || !field || !field.IsFocused || field.TextComponent is not { } text) return;
        TextLayout layout = text.Layout;
        // Layout positions do not include the text's scroll offset, so it is added to each
        // rectangle to stay on the glyphs.
        var offset = text.ContentOffset;
        if (field.HasSelectionRange)
        {
            int from = Math.Min(field.SelectionAnchorPosition, field.SelectionFocusPosition);
            int to = Math.Max(field.SelectionAnchorPosition, field.SelectionFocusPosition);
            Color32 c = field.SelectionColor.WithAlpha(field.SelectionColor.A * groupAlpha);
            for (int l = 0; l < layout.Lines.Count; l++)
            {
                LaidLine line = layout.Lines[l];
                int a = Math.Max(from, line.SourceStart), b = Math.Min(to, line.SourceEnd);
                // Skips lines outside the selection but keeps an empty overlap at a line's end
                // when the selection continues. An empty line at index 5 inside selection 2..8 has
                // a = b = 5 and gets a box 8 units wide.
                if (a > b || (a == b && !(to > line.SourceEnd && a == line.SourceEnd))) continue;
                float x0 = layout.CaretPosition(a, out _).X, x1 = b == a ? x0 + 4f : layout.CaretPosition(b, out _).X;
                if (b == line.SourceEnd && to > line.SourceEnd) x1 += 4f;
                list.AddRect(x0 + offset.X, line.Baseline - line.Descent + offset.Y, x1 + offset.X, line.Baseline + line.Ascent + offset.Y, 0f, 0f, 1f, 1f, c, null);
            }
            return;
        }
        if (!field.CaretVisible) return;
        var p = layout.CaretPosition(field.CaretPosition, out int lineIndex);
        // The font's own measures serve when the layout has no lines.
        float ascent = text.Face.AscentFor(text.FontSize), descent = text.Face.DescentFor(text.FontSize);
        if (layout.Lines.Count > 0)
        {
            ascent = layout.Lines[lineIndex].Ascent;
            descent = layout.Lines[lineIndex].Descent;
        }
        Color32 caret = field.CaretColor.WithAlpha(field.CaretColor.A * groupAlpha);
        float w = field.CaretWidth;
        list.AddRect(p.X + offset.X, p.Y - descent + offset.Y, p.X + w + offset.X, p.Y + ascent + offset.Y, 0f, 0f, 1f, 1f, caret, null);
    }
}
