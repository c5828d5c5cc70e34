using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Turns dialog descriptors into windows: one window from the window template inside the dialog
/// container panel, one widget per component in a scroll area that follows the content (or a paged
/// list of four components a page), sized by a fixed rule and shown with or without a fade. Keeps the
/// open list and the windows by id, so opening a descriptor whose id is in use replaces that window
/// in place, and one call closes everything (Escape in game, death, log-out, scene changes).
/// </summary>
public static class DialogBuilder
{
    public const string ContainerPanel = "Dialog_Container";

    /// <summary>The container panel a scene instantiates so that dialogs can show in it.</summary>
    public const string ContainerTemplate = "ui/components/panels/Dialog_Container";

    public const string WindowTemplate = "ui/components/panels/Dialog_Panel";

    /// <summary>The window of a notice: a small box near the top that takes no input.</summary>
    public const string NoticeTemplate = "ui/components/panels/Notice_Panel";
    public const string TextTemplate = "ui/components/kernovar/Text";
    public const string ButtonTemplate = "ui/components/kernovar/Button";
    public const string LowButtonTemplate = "ui/components/kernovar/LessButton";
    public const string InputTemplate = "ui/components/kernovar/InputField";
    public const string DropdownTemplate = "ui/components/kernovar/Dropdown";
    public const string RowTemplate = "ui/components/kernovar/Parent";
    public const string SplitTemplate = "ui/components/kernovar/DialogSplit";
    public const string SliderTemplate = "ui/components/kernovar/Slider";
    public const string ImageTemplate = "ui/components/kernovar/Image";
    public const string ScrollTemplate = "ui/components/kernovar/Scroll";
    public const string PaginationTemplate = "ui/components/kernovar/ScrollPagination";

    public const string IconFolder = "textures/icons/";

    // Names the window template must hold (markers, then direct children of the frame).
    public const string TitleName = "Header_2";
    public const string FrameName = "Whole_Panel";
    public const string BottomRowName = "Buttons_Content";
    public const string HostName = "Panel";
    public const string CloseName = "close";
    public const string ViewportName = "Viewport";
    public const string ContentName = "Content";

    public const int ItemsPerPage = 4;
    public const float PagedFrameHeight = 768f;
    public const float PagedListHeight = 512f;
    public const float PagedItemHeight = 100f;
    public const float InitialScrollHeight = 256f;
    public const float EmptyHeight = 128f;
    public const float EmptyHeightWithButtons = 256f;
    public const float MinScrollHeight = 50f;
    public const float MaxScrollHeight = 512f;
    public const float FrameExtra = 200f;
    public const float MinFrameHeight = 256f;
    public const float MaxFrameHeight = 768f;
    public const float NoButtonsReduction = 50f;
    public const float CloseFadeDestroySeconds = 0.5f;
    public const int RefitFrames = 3;

    /// <summary>A notice's text wraps at this width; the box is this much wider and taller than its text.</summary>
    public const float NoticeTextWidth = 1000f;
    public const float NoticeSidePadding = 96f;
    public const float NoticeEndPadding = 36f;
    public const float NoticeMinWidth = 360f;
    public const float NoticeMinHeight = 84f;

    /// <summary>The shared id counter that descriptors draw from.</summary>
    public static readonly IdGenerator idGenerator = new();

    /// <summary>The descriptor that last opened a window under each id.</summary>
    public static readonly Dictionary<int, DialogPanel> windows = [];

    /// <summary>The open dialogs, each once, in opening order.</summary>
    public static readonly List<DialogPanel> panels = [];

    private static GameObject? _dialogContainer;

    private static GameObject? DialogContainer
    {
        get
        {
            if (_dialogContainer is null || !_dialogContainer) _dialogContainer = PendrovaManager.GetPanel(ContainerPanel)?.GameObject;
            return _dialogContainer;
        }
    }

    /// <summary>Whether a dialog container panel is registered, so dialogs can be shown.</summary>
    public static bool CanOpen => DialogContainer is not null;

    /// <summary>Builds and shows the descriptor's window; null (with a log line) when there is no container or window template.</summary>
    public static PendrovaPanel? Open(DialogPanel panel, bool animate)
    {
        ArgumentNullException.ThrowIfNull(panel);
        GameObject? container = DialogContainer;
        if (container is null)
        {
            Log.Error($"Can't open dialog '{panel.name}': there is no '{ContainerPanel}' panel.");
            return null;
        }
        DialogPreferences preferences = panel.preferences ?? new DialogPreferences();
        string templatePath = preferences.notice ? NoticeTemplate : WindowTemplate;
        GameObject? windowTemplate = Resources.Load<GameObject>(templatePath);
        if (windowTemplate is null)
        {
            Log.Error($"Can't open dialog '{panel.name}': the template '{templatePath}' is missing.");
            return null;
        }
        // An id drawn before the last close-all may now belong to an unrelated window; draw a fresh one.
        if (panel.idRun != idGenerator.Run) idGenerator.Assign(panel);

        GameObject windowObject = EngineObject.Instantiate(windowTemplate, container.Transform);
        windowObject.Transform.SetAsLastSibling();
        PendrovaPanel window = windowObject.GetComponent<PendrovaPanel>() ?? windowObject.AddComponent<PendrovaPanel>();
        window.ManualInitialization();

        if (window.FindObject(TitleName)?.GetComponent<Text>() is { } title) title.Value = panel.name ?? "";
        var frame = window.FindObject(FrameName)?.Transform as RectTransform;
        var host = frame?.Find(HostName) as RectTransform;
        GameObject? close = frame?.Find(CloseName)?.GameObject;
        if (close is not null)
        {
            close.SetActive(preferences.closeOption);
            if (preferences.closeOption) close.GetComponent<Button>()?.OnClick.AddListener(() => Close(panel, true));
        }
        GameObject? bottomObject = window.FindObject(BottomRowName);
        bottomObject?.SetActive(true);
        Transform? bottom = bottomObject?.Transform;

        if (preferences.notice)
        {
            // A notice answers no keys and holds no components: its box fits its text.
            FitNotice(window, frame);
        }
        else
        {
            DialogKeys keys = windowObject.GetComponent<DialogKeys>() ?? windowObject.AddComponent<DialogKeys>();
            keys.Panel = panel;
            if (preferences.usePagination) BuildPaged(panel, window, frame, host, bottom);
            else BuildScrolled(panel, window, frame, host, bottom, preferences);
        }

        if (panel.window is { } earlier && earlier && earlier != window) DestroyNow(earlier);
        panel.window = window;
        if (!panels.Contains(panel)) panels.Add(panel);

        if (windows.TryGetValue(panel.guid, out DialogPanel? other))
        {
            if (other != panel)
            {
                panels.Remove(other);
                if (other.window is { } replaced && replaced && replaced != window) DestroyNow(replaced);
            }
            windows[panel.guid] = panel;
            window.SetState(true);
        }
        else
        {
            windows[panel.guid] = panel;
            if (animate) window.Show();
            else window.SetState(true);
        }
        return window;
    }

    /// <summary>The notice box as wide as its text (wrapped at <see cref="NoticeTextWidth"/>) and as tall as its lines.</summary>
    private static void FitNotice(PendrovaPanel window, RectTransform? frame)
    {
        if (frame is null || window.FindObject(TitleName)?.GetComponent<Text>() is not { } text) return;
        float width = Math.Min(text.GetPreferredValues(0f, 0f).X, NoticeTextWidth);
        float height = text.GetPreferredValues(width, 0f).Y;
        frame.SizeDelta = new Vector2(Math.Max(width + NoticeSidePadding, NoticeMinWidth), Math.Max(height + NoticeEndPadding, NoticeMinHeight));
    }

    private static void BuildScrolled(DialogPanel panel, PendrovaPanel window, RectTransform? frame, RectTransform? host, Transform? bottom, DialogPreferences preferences)
    {
        RectTransform? scroll = host is null ? null : InstantiateAt(ScrollTemplate, host, 1);
        if (scroll is not null && host is not null)
        {
            scroll.GameObject.SetActive(true);
            SetRelativeWidth(scroll, InitialScrollHeight);
            if (preferences.optimizeScroll && scroll.GameObject.GetComponent<FancyScrollRect>() is null) scroll.GameObject.AddComponent<FancyScrollRect>();
        }
        var content = scroll?.Find(ViewportName + "/" + ContentName) as RectTransform;
        if (content is not null) ArrangeColumn(content);
        List<GameObject>? counted = content is null ? null : SpawnComponents(window, panel.components, content, bottom);
        SetPanelFitter(panel, frame, scroll, counted, bottom);
        Behaviour owner = Level.Instance is { } level && level ? level : window;
        MyAsync.WaitForAFewFrames(owner, RefitFrames, () =>
        {
            if (window) SetPanelFitter(panel, frame, scroll, counted, bottom);
        });
    }

    private static void BuildPaged(DialogPanel panel, PendrovaPanel window, RectTransform? frame, RectTransform? host, Transform? bottom)
    {
        RectTransform? paged = host is null ? null : InstantiateAt(PaginationTemplate, host, 1);
        UIPaginationController? controller = paged?.GameObject.GetComponent<UIPaginationController>();
        if (paged is null || controller is null)
        {
            Log.Error($"Can't build the pages of dialog '{panel.name}': the template '{PaginationTemplate}' is missing or has no {nameof(UIPaginationController)}.");
            return;
        }
        controller.SetItems(ItemsPerPage);
        paged.GameObject.SetActive(true);
        frame?.SetSizeWithCurrentAnchors(RectAxis.Vertical, PagedFrameHeight);
        SetRelativeWidth(paged, PagedListHeight);
        var content = paged.Find(ContentName) as RectTransform;
        if (content is not null) ArrangeColumn(content);
        if (content is not null && (controller.contentParent is null || !controller.contentParent)) controller.contentParent = content;

        var items = new List<DialogComponent>();
        foreach (DialogComponent? component in panel.components ?? [])
        {
            if (component is null) continue;
            if (component is DialogButton { bottom: true }) SpawnComp(window, component, content ?? paged, bottom);
            else items.Add(component);
        }

        var sample = new GameObject("Sample");
        sample.AddComponent<RectTransform>();
        controller.Initialize(sample, (index, view) => FillPagedItem(controller, window, items, index, view, bottom), index => index >= 0 && index < items.Count, null);
        EngineObject.Destroy(sample);
    }

    private static void FillPagedItem(UIPaginationController controller, PendrovaPanel window, List<DialogComponent> items, int index, GameObject view, Transform? bottom)
    {
        if (view.Transform.Find("comp") is { } old)
        {
            // Destroyed at the end of the frame; renamed and hidden so a refill in this frame cannot meet it.
            old.GameObject.Name = "comp (old)";
            old.GameObject.SetActive(false);
            EngineObject.Destroy(old.GameObject);
        }
        var viewRect = (RectTransform)view.Transform;
        viewRect.SetSizeWithCurrentAnchors(RectAxis.Vertical, PagedItemHeight);
        (_, GameObject? comp) = SpawnComp(window, items[index], viewRect, bottom);
        if (comp is null) return;
        comp.Name = "comp";
        MyAsync.WaitForOneFrame(controller, () =>
        {
            if (!comp || !view || comp.Transform is not RectTransform rect) return;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = viewRect.Pivot;
            rect.SizeDelta = viewRect.Rect.Size;
            rect.Position = viewRect.Position;
        });
    }

    /// <summary>A vertical column: side padding 15, children centred at the top, widths set by the column, heights their own; its height follows its content.</summary>
    private static void ArrangeColumn(RectTransform content)
    {
        VerticalLayoutGroup column = content.GameObject.GetComponent<VerticalLayoutGroup>() ?? content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(15, 15, column.Padding?.Top ?? 0, column.Padding?.Bottom ?? 0);
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        ContentSizeFitter fitter = content.GameObject.GetComponent<ContentSizeFitter>() ?? content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
    }

    private static void SetRelativeWidth(RectTransform rect, float height) => rect.SizeDelta = new Vector2(0f, height);

    private static RectTransform? InstantiateAt(string templatePath, Transform parent, int siblingIndex)
    {
        GameObject? template = Resources.Load<GameObject>(templatePath);
        if (template is null)
        {
            Log.Error($"The dialog template '{templatePath}' is missing.");
            return null;
        }
        GameObject copy = EngineObject.Instantiate(template, parent);
        copy.Transform.SetSiblingIndex(siblingIndex);
        return copy.Transform as RectTransform;
    }

    /// <summary>Builds each present component in order; returns the objects that count towards the content height.</summary>
    public static List<GameObject> SpawnComponents(PendrovaPanel window, DialogComponent?[]? components, Transform content, Transform? bottom)
    {
        var counted = new List<GameObject>();
        if (components is null) return counted;
        foreach (DialogComponent? component in components)
        {
            if (component is null) continue;
            (bool isCounted, GameObject? obj) = SpawnComp(window, component, content, bottom);
            if (isCounted && obj is not null) counted.Add(obj);
        }
        return counted;
    }

    /// <summary>Builds one component's widget as the last child of the content (or of the bottom row) and binds it.</summary>
    public static (bool counted, GameObject? obj) SpawnComp(PendrovaPanel window, DialogComponent component, Transform content, Transform? bottom)
    {
        switch (component)
        {
            case DialogText text:
            {
                GameObject? obj = Create(TextTemplate, content);
                if (obj is null) return (false, null);
                text.myText = obj.GetComponent<MyText>();
                text.Update();
                return (true, obj);
            }
            case DialogButton button:
            {
                Transform parent = button.bottom && bottom is not null ? bottom : content;
                GameObject? obj = Create(button.low ? LowButtonTemplate : ButtonTemplate, parent);
                if (obj is null) return (false, null);
                button.myButton = obj.GetComponent<MyButton>();
                button.Update();
                return (!button.bottom, obj);
            }
            case DialogInput input:
            {
                GameObject? obj = Create(InputTemplate, content);
                if (obj is null) return (false, null);
                if (obj.GetComponent<MyInputField>() is { } widget)
                {
                    if (widget.Title is { } title) title.Value = input.text ?? "";
                    if (widget.Input is { } field)
                    {
                        field.SetTextWithoutNotify(input.defaultText ?? "");
                        field.OnValueChanged.AddListener(value => input.onValueChanged?.Invoke(value));
                    }
                    input.obj?.Invoke(widget);
                }
                return (true, obj);
            }
            case DialogDropdown dropdown:
            {
                GameObject? obj = Create(DropdownTemplate, content);
                if (obj is null) return (false, null);
                if (obj.GetComponent<MyDropdown>() is { } widget)
                {
                    widget.SetOptions(dropdown.options);
                    widget.Dropdown?.SetValueWithoutNotify(dropdown.defaultValue);
                    dropdown.obj?.Invoke(widget);
                    if (widget.Title is { } title) title.Value = dropdown.text ?? "";
                    widget.Dropdown?.OnValueChanged.AddListener(value => dropdown.onValueChanged?.Invoke(value));
                }
                return (true, obj);
            }
            case DialogSpace space:
            {
                RectTransform rt = UIFactory.CreateObject("space", content);
                rt.LocalScale = Vector3.One;
                rt.SizeDelta = new Vector2(0f, space.space);
                return (true, rt.GameObject);
            }
            case DialogSplit:
            {
                GameObject? obj = Create(SplitTemplate, content);
                return (obj is not null, obj);
            }
            case DialogParent row:
            {
                GameObject? obj = Create(RowTemplate, content);
                if (obj is null) return (false, null);
                MyParent? widget = obj.GetComponent<MyParent>();
                List<GameObject> children = SpawnComponents(window, row.components, obj.Transform, obj.Transform);
                if (widget is not null) widget.content = children;
                row.myParent = widget;
                row.Update();
                return (true, obj);
            }
            case DialogSlider slider:
            {
                GameObject? obj = Create(SliderTemplate, content);
                if (obj is null) return (false, null);
                if (obj.GetComponent<MySlider>() is { } widget)
                {
                    widget.multiplier = slider.multiplier;
                    slider.obj?.Invoke(widget);
                    if (widget.Slider is { } control)
                    {
                        control.Value = slider.defaultValue;
                        widget.text = slider.text ?? "";
                        control.OnValueChanged.AddListener(value => slider.onValueChanged?.Invoke(value));
                    }
                    else
                    {
                        widget.text = slider.text ?? "";
                    }
                }
                return (true, obj);
            }
            case DialogImage image:
            {
                GameObject? obj = Create(ImageTemplate, content);
                if (obj is null) return (false, null);
                if (obj.GetComponent<MyImage>() is { } widget)
                {
                    widget.SetImage(image.sprite);
                    image.obj?.Invoke(widget);
                }
                return (true, obj);
            }
            default:
                return (true, null);
        }
    }

    private static GameObject? Create(string templatePath, Transform parent)
    {
        GameObject? template = Resources.Load<GameObject>(templatePath);
        if (template is null)
        {
            Log.Error($"The dialog template '{templatePath}' is missing.");
            return null;
        }
        GameObject obj = EngineObject.Instantiate(template, parent);
        obj.Transform.SetAsLastSibling();
        return obj;
    }

    /// <summary>Sizes the scroll area to the content (50 to 512) and the frame around it (256 to 768, 50 less without buttons).</summary>
    public static void SetPanelFitter(DialogPanel? pan, RectTransform? panObj, RectTransform? scroll, List<GameObject>? cc, Transform? buttons)
    {
        if (!panObj || !scroll || pan is null || cc is null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can't do panel fit, cuz panObj = {0}, scroll = {1}, pan = {2}, cc = {3}",
                (bool)panObj ? "True" : "False", (bool)scroll ? "True" : "False", pan is not null ? "True" : "False", cc is not null ? "True" : "False"));
            return;
        }
        bool hasButtons = buttons is not null && buttons && buttons.ChildCount > 0;
        if (!hasButtons && buttons is not null && buttons) buttons.GameObject.SetActive(false);
        if (cc.Count == 0)
        {
            scroll!.GameObject.SetActive(false);
            panObj!.SetSizeWithCurrentAnchors(RectAxis.Vertical, hasButtons ? EmptyHeightWithButtons : EmptyHeight);
            return;
        }
        float h = pan.preferences is { customSize: > 0f } p ? p.customSize : ContentHeight(cc);
        scroll!.GameObject.SetActive(true);
        float scrollHeight = Math.Clamp(h, MinScrollHeight, MaxScrollHeight);
        scroll.SetSizeWithCurrentAnchors(RectAxis.Vertical, scrollHeight);
        float frameHeight = Math.Clamp(scrollHeight + FrameExtra, MinFrameHeight, MaxFrameHeight);
        if (!hasButtons) frameHeight -= NoButtonsReduction;
        panObj!.SetSizeWithCurrentAnchors(RectAxis.Vertical, frameHeight);
    }

    private static float ContentHeight(List<GameObject> counted)
    {
        float h = 0f;
        foreach (GameObject obj in counted)
        {
            if (!obj) continue;
            if (obj.GetComponent<MyText>()?.LocalText is { } label) h += label.PreferredHeight;
            else if (obj.Transform is RectTransform rect) h += rect.Rect.Height;
        }
        return h;
    }

    /// <summary>Closes one dialog: out of the open list at once, hidden (faded with <paramref name="animate"/>), <see cref="DialogPanel.onClosed"/> run, destroyed 0.5 s later or at the end of the frame.</summary>
    public static void Close(DialogPanel panel, bool animate)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panels.Remove(panel);
        if (panel.window is not { } window || !window) return;
        if (animate) window.Hide();
        else window.SetState(false);
        try
        {
            panel.onClosed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        EngineObject.Destroy(window.GameObject, animate ? CloseFadeDestroySeconds : 0f);
    }

    /// <summary>Closes every open dialog without running their <see cref="DialogPanel.onClosed"/>; ids start at 1 again.</summary>
    public static void Close(bool animate)
    {
        foreach (DialogPanel panel in panels)
        {
            if (panel.window is not { } window || !window) continue;
            if (animate) window.Hide();
            else window.SetState(false);
            EngineObject.Destroy(window.GameObject, animate ? CloseFadeDestroySeconds : 0f);
        }
        windows.Clear();
        idGenerator.Clear();
        panels.Clear();
    }

    /// <summary>Whether the descriptor's window exists and is shown (false from the moment a hide starts).</summary>
    public static bool IsOpen(DialogPanel panel) => panel.window is { } window && window && window.IsActive();

    /// <summary>Whether a dialog that asks something of the player is open; notices do not count.</summary>
    public static bool AnyIsOpen()
    {
        foreach (DialogPanel panel in panels)
        {
            if (!IsNotice(panel)) return true;
        }
        return false;
    }

    /// <summary>A notice only tells: it takes no input and answers no keys.</summary>
    public static bool IsNotice(DialogPanel panel) => panel.preferences?.notice ?? false;

    /// <summary>The last opened dialog that is still shown, which answers the keyboard (notices are passed over); null when none is.</summary>
    public static DialogPanel? Topmost()
    {
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            if (!IsNotice(panels[i]) && IsOpen(panels[i])) return panels[i];
        }
        return null;
    }

    /// <summary>The button Return presses: the one marked default, else the only prominent button of the bottom row.</summary>
    public static DialogButton? DefaultButton(DialogPanel panel)
    {
        DialogButton? marked = FindButton(panel.components, b => b.isDefault);
        if (marked is not null) return marked;
        DialogButton? prominent = null;
        int count = 0;
        foreach (DialogComponent? component in panel.components ?? [])
        {
            if (component is not DialogButton { bottom: true, low: false } button) continue;
            prominent = button;
            count++;
        }
        return count == 1 ? prominent : null;
    }

    /// <summary>The button Escape presses: the one marked cancel; null leaves Escape to the close button.</summary>
    public static DialogButton? CancelButton(DialogPanel panel) => FindButton(panel.components, b => b.isCancel);

    private static DialogButton? FindButton(DialogComponent?[]? components, Func<DialogButton, bool> match)
    {
        foreach (DialogComponent? component in components ?? [])
        {
            if (component is DialogButton button && match(button)) return button;
            if (component is DialogParent row && FindButton(row.components, match) is { } inner) return inner;
        }
        return null;
    }

    /// <summary>Gives <paramref name="newPanel"/> the id of <paramref name="old"/>, so opening it replaces the old window in place.</summary>
    public static DialogPanel Init(DialogPanel? old, DialogPanel newPanel)
    {
        if (old is not null)
        {
            newPanel.guid = old.guid;
            newPanel.idRun = old.idRun;
        }
        return newPanel;
    }

    /// <summary>The icon sprite "textures/icons/NAME", or null.</summary>
    public static Sprite? GetIcon(string name) => Resources.Load<Sprite>(IconFolder + name);

    // A replaced window goes at once: hidden now, destroyed at the end of the frame.
    private static void DestroyNow(PendrovaPanel window)
    {
        window.SetState(false);
        EngineObject.Destroy(window.GameObject);
    }
}
