namespace Corvanth.ContentKit;

/// <summary>
/// Where a button's label starts: <paramref name="Pad"/> from the left edge without an icon (and
/// then centred), <paramref name="IconPad"/> after an icon placed at <paramref name="IconX"/>; the
/// label ends <paramref name="Margin"/> short of the right edge.
/// </summary>
public readonly record struct ButtonInsets(int Pad, int IconPad, int IconX, int Margin)
{
    /// <summary>The HUD's and the menus' buttons.</summary>
    public static ButtonInsets Wide => new(24, 70, 22, 20);
}
