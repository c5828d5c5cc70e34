/*
 * Assembles ready-to-use controls from plain objects, images and texts, and keeps no state of its
 * own. Each method builds from the outside in: CreateObject makes and parents a rectangle,
 * CreateImage and CreateText put a graphic on one, and the control component is added once its
 * parts exist, then pointed at them. Colours and sprites come from UISkin.Default at the time of
 * the call, unless the caller passes its own. Positions and sizes are in UI units, while anchors
 * and pivots are fractions of a rectangle.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>
/// Builds the standard controls as object trees with the built-in skin, named the way the
/// controls expect ("Text", "Viewport"/"Content", "Template"/"Item", "Text Area"/"Placeholder").
/// Everything it makes can be changed afterwards or authored in template JSON instead.
/// </summary>
public static class UIFactory
{
    /// <summary>A new object with a rectangle under <paramref name="parent"/> (or at the scene root).</summary>
    public static RectTransform CreateObject(string name, Transform? parent)
    {
        // The rectangle is added before parenting because it replaces the object's plain
        // transform. Passing false keeps the local placement, so the new object is laid out
        // relative to its parent instead of holding its world position.
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A screen-overlay canvas that scales like a screen of the reference size (matching height by half).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        RectTransform rt = CreateObject(name, null);
        var scaler = rt.GameObject.AddComponent<CanvasScaler>();
        // No render mode is set, so drawing as an overlay rests on the canvas's own default. With
        // the default reference, a 2560 by 1440 screen is twice the size on both axes, so the
        // half-and-half match makes no difference there; it matters once the aspect ratio differs
        // from 16:9.
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null, Vector2? size = null)
    {
        RectTransform rt = CreateObject(name, parent);
        // Without a size the rectangle keeps its default, which suits callers that stretch or
        // place it next.
        if (size is { } s) rt.SizeDelta = s;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // Only a sprite with a border can be sliced, which keeps rounded corners from stretching
        // with the rectangle; others, such as the check mark, keep the default image type.
        if (sprite is not null && sprite.Border != Vector4.Zero) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A rounded panel; pass <paramref name="withGroup"/> for one that fades and blocks as a whole.</summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 size, Color? color = null, bool withGroup = true)
    {
        UISkin skin = UISkin.Default;
        Image panel = CreateImage(parent, name, color ?? skin.Window, skin.Rounded, size);
        // The group sits on the panel's own object, so it covers the panel's image as well as
        // whatever is later placed inside.
        if (withGroup) panel.GameObject.AddComponent<CanvasGroup>();
        return panel;
    }

    public static Text CreateText(Transform parent, string name, string value, float size = 20f, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        RectTransform rt = CreateObject(name, parent);
        // The height follows the font: size 20 gives a box 30 high. The width of 200 is only a
        // start and does not follow the text.
        rt.SizeDelta = new Vector2(200f, size * 1.5f);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color ?? UISkin.Default.TextColor;
        text.Value = value;
        // Labels give up pointer hits so that a press on the words reaches the control behind
        // them.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Replaces CreateText's fixed box with the parent's whole rectangle. Callers that need margins
    /// move OffsetMin or OffsetMax afterwards, since stretching first would otherwise overwrite
    /// them.
    /// </summary>
    private static Text CreateStretchedText(Transform parent, string name, string value, float size, TextAnchor alignment, Color color)
    {
        Text text = CreateText(parent, name, value, size, alignment, color);
        text.RectTransform.Stretch();
        return text;
    }

    public static Button CreateButton(Transform parent, string name, string label, bool primary = true, Vector2? size = null)
    {
        UISkin skin = UISkin.Default;
        Image background = CreateImage(parent, name, primary ? skin.Accent : skin.Secondary, skin.RoundedSmall, size ?? new Vector2(160f, 40f));
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        // NormalColor is left at the ColorBlock's own default. The highlight's 1.12 lies above
        // white and the pressed 0.8 below it, so the two states move in opposite directions.
        button.Colors = new ColorBlock
        {
            HighlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f),
            PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f),
            SelectedColor = Color.White,
            DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
        };
        CreateStretchedText(background.Transform, "Text", label, 18f, TextAnchor.MiddleCenter, skin.TextColor).FontStyle = FontStyles.Bold;
        return button;
    }

    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false)
    {
        UISkin skin = UISkin.Default;
        RectTransform root = CreateObject(name, parent);
        root.SizeDelta = new Vector2(200f, 28f);
        Image box = CreateImage(root, "Background", skin.Field, skin.RoundedSmall, new Vector2(24f, 24f));
        // Pinned to the left edge and centred vertically, the box covers 2 to 26 across; the label
        // below starts at 34, leaving a gap of 8.
        box.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(24f, 24f));
        Image check = CreateImage(box.Transform, "Checkmark", skin.Accent, skin.Checkmark);
        check.RectTransform.Stretch(2f, 2f, 2f, 2f);
        check.RaycastTarget = false;
        Text text = CreateStretchedText(root, "Label", label, 18f, TextAnchor.MiddleLeft, skin.TextColor);
        text.RectTransform.OffsetMin = new Vector2(34f, 0f);
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        // Assigning the graphic sets its alpha at once from the current state, which is still off.
        // That is what hides the check mark when isOn is false, because SetIsOnWithoutNotify then
        // finds no change and returns early. When isOn is true, the second call shows it.
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Slider CreateSlider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        UISkin skin = UISkin.Default;
        RectTransform root = CreateObject(name, parent);
        root.SizeDelta = new Vector2(220f, 24f);
        Image track = CreateImage(root, "Background", skin.Field, skin.RoundedSmall);
        // The track and the fill area share one strip: full width, 8 high and centred in the
        // slider's 24.
        track.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0f, 8f));
        RectTransform fillArea = CreateObject("Fill Area", root);
        fillArea.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0f, 8f));
        Image fill = CreateImage(fillArea, "Fill", skin.Accent, skin.RoundedSmall);
        fill.RectTransform.Stretch();
        RectTransform handleArea = CreateObject("Handle Slide Area", root);
        // The inset of 10 at each end is half the handle's width of 20, so a handle centred on
        // either end of its travel stays inside the slider. At the starting width of 220 the
        // travel is 200.
        handleArea.Stretch(10f, 0f, 10f, 0f);
        Image handle = CreateImage(handleArea, "Handle", skin.TextColor, skin.Circle, new Vector2(20f, 0f));
        handle.RectTransform.SizeDelta = new Vector2(20f, 0f);
        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // The range goes in before the value, so the value meets its final limits and not the
        // component's default ones.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static Scrollbar CreateScrollbar(Transform parent, string name, bool vertical = true)
    {
        UISkin skin = UISkin.Default;
        Image track = CreateImage(parent, name, skin.Field.WithAlpha(0.6f), skin.RoundedSmall, new Vector2(10f, 100f));
        RectTransform area = CreateObject("Sliding Area", track.Transform);
        area.Stretch();
        Image handle = CreateImage(area, "Handle", skin.FieldBorder, skin.RoundedSmall);
        handle.RectTransform.Stretch();
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        bar.TargetGraphic = handle;
        // Direction is the one thing that depends on vertical; the track starts at 10 by 100
        // either way, and callers place it.
        bar.Direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
        return bar;
    }

    /// <summary>A vertical scroll view: a clipping "Viewport" with a "Content" anchored to its top and a scroll bar.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 size, out RectTransform content)
    {
        UISkin skin = UISkin.Default;
        Image background = CreateImage(parent, name, skin.Field.WithAlpha(0.55f), skin.RoundedSmall, size);
        RectTransform viewport = CreateObject("Viewport", background.Transform);
        // The wider inset of 16 makes room for the scroll bar, which takes up 3 to 11 units from
        // the right edge and so leaves a gap of 5.
        viewport.Stretch(4f, 4f, 16f, 4f);
        viewport.GameObject.AddComponent<RectMask>();
        // This image draws nothing, since UIDrawList drops quads with zero alpha, but it gives the
        // viewport a graphic for pointer hits.
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        content = CreateObject("Content", viewport);
        // With the pivot on the top edge, a taller content grows downwards. The 300 is a starting
        // height that nothing here fits to the children, so whoever fills the content must size
        // it.
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 300f));
        Scrollbar bar = CreateScrollbar(background.Transform, "Scrollbar Vertical");
        bar.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-3f, 0f), new Vector2(8f, -8f));
        var scroll = background.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.VerticalScrollbar = bar;
        return scroll;
    }

    public static InputField CreateInputField(Transform parent, string name, string placeholder = "Enter text...", Vector2? size = null)
    {
        UISkin skin = UISkin.Default;
        Image background = CreateImage(parent, name, skin.Field, skin.RoundedSmall, size ?? new Vector2(260f, 40f));
        // The outline is the target graphic, so state colours change the border and leave the
        // background alone. It takes no pointer hits, which leaves those to the background that
        // carries the InputField.
        Image border = CreateImage(background.Transform, "Border", skin.FieldBorder, UISkin.Default.RoundedOutline);
        border.RectTransform.Stretch();
        border.RaycastTarget = false;
        border.PixelsPerUnitMultiplier = 2f;
        RectTransform area = CreateObject("Text Area", background.Transform);
        area.Stretch(12f, 6f, 12f, 6f);
        // The mask clips text that runs past the inset area, so long input does not spill over the
        // border.
        area.GameObject.AddComponent<RectMask>();
        Text hint = CreateStretchedText(area, "Placeholder", placeholder, 18f, TextAnchor.MiddleLeft, skin.MutedText);
        hint.FontStyle = FontStyles.Italic;
        Text text = CreateStretchedText(area, "Text", "", 18f, TextAnchor.MiddleLeft, skin.TextColor);
        var field = background.GameObject.AddComponent<InputField>();
        field.TargetGraphic = border;
        field.Colors = new ColorBlock
        {
            NormalColor = Color.White,
            HighlightedColor = new Color(1.25f, 1.25f, 1.3f, 1f),
            PressedColor = new Color(1.4f, 1.5f, 2f, 1f),
            SelectedColor = new Color(0.85f, 1.3f, 2.6f, 1f),
        };
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A dropdown with a caption, an arrow and a list template of up to five rows.</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, Vector2? size = null)
    {
        UISkin skin = UISkin.Default;
        Vector2 s = size ?? new Vector2(260f, 40f);
        Image background = CreateImage(parent, name, skin.Secondary, skin.RoundedSmall, s);
        Text caption = CreateStretchedText(background.Transform, "Label", "", 18f, TextAnchor.MiddleLeft, skin.TextColor);
        caption.RectTransform.OffsetMin = new Vector2(12f, 0f);
        // Stops the caption 36 from the right edge; the arrow covers 10 to 30, so 6 units stay
        // free between them.
        caption.RectTransform.OffsetMax = new Vector2(-36f, 0f);
        Image arrow = CreateImage(background.Transform, "Arrow", skin.MutedText, skin.ArrowDown);
        arrow.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(20f, 20f));
        arrow.RaycastTarget = false;

        const float rowHeight = 34f;
        Image templateImage = CreateImage(background.Transform, "Template", skin.Header, skin.RoundedSmall);
        RectTransform template = templateImage.RectTransform;
        // Hangs the list 4 below the dropdown's bottom edge at the same width. Its height is 34 *
        // 5 + 8 = 178: five rows plus the viewport's inset of 4 at top and bottom. Changing that
        // inset means changing the 8 too.
        template.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(0f, rowHeight * 5f + 8f));
        RectTransform viewport = CreateObject("Viewport", template);
        viewport.Stretch(4f, 4f, 4f, 4f);
        viewport.GameObject.AddComponent<RectMask>();
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        RectTransform content = CreateObject("Content", viewport);
        // Content and item both start one row high and hang from the top.
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, rowHeight));
        RectTransform item = CreateObject("Item", content);
        item.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, rowHeight));
        Image itemBackground = CreateImage(item, "Item Background", Color.White, skin.RoundedSmall);
        itemBackground.RectTransform.Stretch();
        Image check = CreateImage(item, "Item Checkmark", skin.Accent, skin.Checkmark);
        check.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(18f, 18f));
        check.RaycastTarget = false;
        Text itemLabel = CreateStretchedText(item, "Item Label", "Option", 18f, TextAnchor.MiddleLeft, skin.TextColor);
        // The margins clear the row's other parts: the check mark ends at 26 on the left, and the
        // picture reaches 30 in from the right.
        itemLabel.RectTransform.OffsetMin = new Vector2(34f, 0f);
        itemLabel.RectTransform.OffsetMax = new Vector2(-36f, 0f);
        Image itemPicture = CreateImage(item, "Item Image", Color.White);
        itemPicture.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(22f, 22f));
        itemPicture.PreserveAspect = true;
        itemPicture.RaycastTarget = false;
        var toggle = item.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = itemBackground;
        toggle.Graphic = check;
        // The row background is plain white, so these colours differ in alpha alone: invisible at
        // rest, a faint 0.08 when highlighted or selected and 0.14 when pressed.
        toggle.Colors = new ColorBlock
        {
            NormalColor = new Color(1f, 1f, 1f, 0f),
            HighlightedColor = new Color(1f, 1f, 1f, 0.08f),
            PressedColor = new Color(1f, 1f, 1f, 0.14f),
            SelectedColor = new Color(1f, 1f, 1f, 0.08f),
            FadeDuration = 0.08f,
        };
        var scroll = template.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        // The template is a pattern for the list, not part of the closed control, so it is hidden
        // once built.
        template.GameObject.SetActive(false);

        var dropdown = background.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = background;
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        dropdown.ItemImage = itemPicture;
        // Options come last, when the caption and item parts they may be shown in are already
        // assigned.
        dropdown.AddOptions(options);
        return dropdown;
    }
}
