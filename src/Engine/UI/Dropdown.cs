/*
 * Keeps the options and the chosen index, mirrors the choice in the caption, and builds a
 * throwaway list whenever it opens. A left click reaches Show, which creates a click catcher and a
 * copy of the template, then fills in one item per option. Picking an item goes through
 * OnSelectItem to the Value setter and then to Hide, while a click on the catcher goes straight to
 * Hide. The fields list and blocker hold the two temporary objects, and HideNow destroys both.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>One entry of a dropdown: a text and an optional picture.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string Text = "";
    public Sprite? Image;

    public DropdownOption() { }

    public DropdownOption(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }
}

/// <summary>
/// Shows the chosen option and, when clicked, a list of all options built from its (inactive)
/// template: a scroll view whose content holds one item (a toggle with a label and an optional
/// image) copied per option. The list draws above everything on its own canvas layer; a click
/// outside it closes it. Listeners run when the value really changes, never for
/// <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [SerializeField] private RectTransform? template;
    [SerializeField] private Text? captionText;
    [SerializeField] private Image? captionImage;
    [SerializeField] private Text? itemText;
    [SerializeField] private Image? itemImage;
    [SerializeField] private int value;

    [SerializeField] private List<DropdownOption> options = [];
    private GameObject? list;
    private GameObject? blocker;

    public UIEvent<int> OnValueChanged { get; } = new();

    public RectTransform? Template { get => template; set => template = value; }
    public Text? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => captionImage; set { captionImage = value; RefreshShownValue(); } }
    public Text? ItemText { get => itemText; set => itemText = value; }
    public Image? ItemImage { get => itemImage; set => itemImage = value; }

    /// <summary>
    /// Hands out the live list: after changing it directly, call RefreshShownValue, or the caption
    /// keeps showing the old entry.
    /// </summary>
    public List<DropdownOption> Options => options;

    public bool IsExpanded => list is not null && list;

    /// <summary>The open list's object while it is shown.</summary>
    public GameObject? ListObject => IsExpanded ? list : null;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool notify)
    {
        // Out-of-range input is clamped rather than refused: with three options, 7 becomes 2 and
        // -1 becomes 0. An empty list gives 0.
        int next = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (next == value) return;
        // Stored before the caption refresh and the event, so listeners that read Value see the
        // new choice.
        value = next;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> entries)
    {
        options.AddRange(entries);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<Sprite> images)
    {
        foreach (Sprite s in images) options.Add(new DropdownOption("", s));
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and picture in the caption.</summary>
    public void RefreshShownValue()
    {
        // The index can lie outside the list, for instance while there are no options; the caption
        // is then blanked instead of indexing past the end.
        DropdownOption? shown = value >= 0 && value < options.Count ? options[value] : null;
        if (captionText is not null && captionText) captionText.Value = shown?.Text ?? "";
        if (captionImage is not null && captionImage)
        {
            captionImage.Sprite = shown?.Image;
            captionImage.Enabled = shown?.Image is not null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The template is only a pattern to copy from, so it is hidden as soon as the dropdown is
        // enabled.
        if (template is not null && template && template.GameObject.ActiveSelf) template.GameObject.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        HideNow();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Show();
    }

    /// <summary>Opens the list (nothing when it is open, not interactable, or has no template).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || template is null || !template) return;
        Canvas? root = GetComponentInParent<Canvas>()?.RootCanvas;
        if (root is null) return;

        // A full-screen catcher under the list closes it on a click outside.
        blocker = new GameObject("Blocker");
        var blockRect = blocker.AddComponent<RectTransform>();
        blockRect.SetParent(root.Transform, false);
        blockRect.Stretch();
        var blockCanvas = blocker.AddComponent<Canvas>();
        blockCanvas.OverrideSorting = true;
        blockCanvas.SortingOrder = 29_999;
        // Invisible but still needed: the event system's raycast hits graphics, so without an
        // image the catcher would receive no clicks.
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        GameObject copy = Instantiate(template.GameObject, template.Parent, false);
        copy.Name = "Dropdown List";
        var listRect = (RectTransform)copy.Transform;
        var listCanvas = copy.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        // One above the blocker's 29,999, so the list wins the raycast over the catcher and its
        // items stay clickable.
        listCanvas.SortingOrder = 30_000;
        // Remembered before the item check below, so that HideNow can remove the copy as well as
        // the blocker when the template turns out to be unusable.
        list = copy;

        Toggle? itemTemplate = copy.GetComponentInChildren<Toggle>(true);
        if (itemTemplate is null)
        {
            Log.Error($"The dropdown '{Name}' has no item toggle in its template.");
            HideNow();
            return;
        }
        // The item text and image references point into the original template, so they are turned
        // into name paths that can be looked up again in the copy.
        string? textPath = itemText is null ? null : RelativePath(template, itemText.Transform);
        string? imagePath = itemImage is null ? null : RelativePath(template, itemImage.Transform);
        var itemRect = (RectTransform)itemTemplate.Transform;
        var content = itemRect.Parent as RectTransform;
        // Height and position are measured once, before the content is resized, and serve as the
        // pattern for placing the items.
        float itemHeight = itemRect.Rect.Height;
        Vector2 firstPosition = itemRect.AnchoredPosition;
        copy.SetActive(true);

        for (int i = 0; i < options.Count; i++)
        {
            GameObject item = Instantiate(itemTemplate.GameObject, content, false);
            item.Name = "Item " + i + ": " + options[i].Text;
            var rect = (RectTransform)item.Transform;
            // Items are stacked downwards: with a height of 20, the third one (i = 2) sits 40
            // units below the first.
            rect.AnchoredPosition = firstPosition - new Vector2(0f, itemHeight * i);
            if (textPath is not null && copy.Transform.Find(textPath) is { } labelPath && FindInItem(item, itemTemplate.GameObject, labelPath) is { } labelObject
                && labelObject.GetComponent<Text>() is { } label) label.Value = options[i].Text;
            if (imagePath is not null && copy.Transform.Find(imagePath) is { } picPath && FindInItem(item, itemTemplate.GameObject, picPath) is { } picObject
                && picObject.GetComponent<Image>() is { } picture)
            {
                picture.Sprite = options[i].Image;
                picture.Enabled = options[i].Image is not null;
            }
            var toggle = item.GetComponent<Toggle>()!;
            // Set silently and before the listener is added, so marking the current choice does
            // not count as picking it.
            toggle.SetIsOnWithoutNotify(i == value);
            // A for loop shares one variable between its closures; without this copy, each
            // listener would pass the final value of i.
            int index = i;
            // The new toggle state is ignored, so clicking the option already chosen also closes
            // the list, with no change event because Set returns early.
            toggle.OnValueChanged.AddListener(_ => OnSelectItem(index));
            item.SetActive(true);
        }
        // Hidden after the loop, which clones it and uses it to locate the label and image.
        itemTemplate.GameObject.SetActive(false);

        if (content is not null)
        {
            // The space in the content beyond one item, such as padding. With content 28 high,
            // items of 20 and three options, extra is 8 and the content grows by 60 + 8 - 28 = 40,
            // to 68.
            float extra = content.Rect.Height - itemHeight;
            Vector2 size = content.SizeDelta;
            content.SizeDelta = new Vector2(size.X, size.Y + (itemHeight * options.Count + extra - content.Rect.Height));
            // A short list shrinks the window to its items.
            if (copy.GetComponent<ScrollRect>() is { } scroll)
            {
                RectTransform view = scroll.Viewport ?? listRect;
                float unused = view.Rect.Height - content.Rect.Height;
                if (unused > 0f) listRect.SizeDelta = new Vector2(listRect.SizeDelta.X, listRect.SizeDelta.Y - unused);
                // Position 1 is the top and 0 the bottom: with five options and value 1, the list
                // opens at 0.75.
                if (options.Count > 1 && content.Rect.Height > view.Rect.Height)
                    scroll.VerticalNormalizedPosition = Mathf.Clamp01(1f - value / (float)(options.Count - 1));
            }
        }
        // Must follow the resizing above, since the test uses the list's final rectangle.
        FlipIfOffScreen(listRect, root);
        // The list fades in quickly on real time, so it also opens while the game is paused.
        CanvasGroup fade = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
        fade.Alpha = 0f;
        fade.TweenAlpha(1f, 0.12f).SetUpdate(true);
    }

    /// <summary>
    /// Names from just below root down to node, joined by slashes; root's own name is left out, as
    /// Transform.Find starts at its children.
    /// </summary>
    private static string RelativePath(Transform root, Transform node)
    {
        var parts = new List<string>();
        for (Transform? t = node; t is not null && t != root; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The object inside a copied item that stands where <paramref name="inTemplate"/> stands in the item template.</summary>
    private static GameObject? FindInItem(GameObject item, GameObject itemTemplate, Transform inTemplate)
    {
        // The text or image may sit on the item object itself, in which case there is no path to
        // follow.
        if (inTemplate == itemTemplate.Transform) return item;
        if (!inTemplate.IsChildOf(itemTemplate.Transform)) return null;
        return item.Transform.Find(RelativePath(itemTemplate.Transform, inTemplate))?.GameObject;
    }

    private static void FlipIfOffScreen(RectTransform listRect, Canvas root)
    {
        Rect screen = RectTransformUtility.ScreenRect(listRect, root.EventCamera);
        if (screen.YMin >= 0f) return;
        Vector2 aMin = listRect.AnchorMin, aMax = listRect.AnchorMax, pivot = listRect.Pivot, pos = listRect.AnchoredPosition;
        // Mirrors the rectangle vertically about its parent. A list hung below the bottom edge
        // (anchors 0, pivot 1, offset -2) ends up standing on the top edge (anchors 1, pivot 0,
        // offset 2). The new minimum comes from the old maximum, which keeps the anchors in order.
        listRect.AnchorMin = new Vector2(aMin.X, 1f - aMax.Y);
        listRect.AnchorMax = new Vector2(aMax.X, 1f - aMin.Y);
        listRect.Pivot = new Vector2(pivot.X, 1f - pivot.Y);
        listRect.AnchoredPosition = new Vector2(pos.X, -pos.Y);
    }

    private void OnSelectItem(int index)
    {
        // Value listeners run here, while the list is still open; it closes afterwards.
        Value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide() => HideNow();

    private void HideNow()
    {
        if (list is not null && list) Destroy(list);
        if (blocker is not null && blocker) Destroy(blocker);
        // Cleared at once, so IsExpanded turns false without depending on when the destruction
        // takes effect, and a repeated call does nothing.
        list = null;
        blocker = null;
    }
}
