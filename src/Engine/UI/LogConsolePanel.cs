/*
 * Builds its whole window in Awake and from then on polls in Update. SetOpen is the single place
 * that shows or hides the window, and it works through the CanvasGroup while the object stays
 * active. Update handles the toggle key, a delayed focus, a delayed scroll and, while open,
 * redrawing the text when LogConsole.Version has moved. Commands take the other direction: the
 * field's end-edit event reaches OnSubmit, which echoes the line to the log and executes it.
 */
using System.Numerics;
using System.Text;

namespace Corvanth.Engine.UI;

/// <summary>
/// The in-game log console window: the recent log lines (warnings yellow, errors red) above a
/// command field. <see cref="ToggleKey"/> opens and closes it; Enter runs the typed line through
/// <see cref="LogConsole"/>. Create it once with <see cref="Create"/>; it survives scene loads.
/// </summary>
public sealed class LogConsolePanel : Behaviour
{
    private const int ShownLines = 120;
    private CanvasGroup? group;
    private Text? lines;
    private InputField? field;
    private ScrollRect? scroll;
    /// <summary>
    /// The LogConsole.Version last drawn, which lets Update skip frames in which the log has not
    /// changed.
    /// </summary>
    private int shownVersion = -1;
    private bool scrollToEnd;
    /// <summary>
    /// Remembers a SetOpen call made before Awake has built the window; Awake then applies it.
    /// </summary>
    private bool wantOpen;
    private bool focusPending;

    public KeyCode ToggleKey { get; set; } = KeyCode.BackQuote;

    public bool IsOpen => group is not null ? group.Interactable : wantOpen;

    public static LogConsolePanel Create()
    {
        LogConsole.Listen();
        Canvas canvas = UIFactory.CreateCanvas("Log Console", 32_000);
        DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<LogConsolePanel>();
    }

    protected override void Awake()
    {
        // Repeated from Create so that a panel added directly as a component also gets log lines.
        LogConsole.Listen();
        UISkin skin = UISkin.Default;
        Image panel = UIFactory.CreatePanel(Transform, "Console_Panel", Vector2.Zero, skin.Window.WithAlpha(0.94f));
        panel.RectTransform.Set(new Vector2(0f, 0.45f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-24f, -12f));
        panel.RectTransform.AnchoredPosition = new Vector2(0f, -6f);
        group = panel.GetComponent<CanvasGroup>();
        Text title = UIFactory.CreateText(panel.Transform, "Title", "<b>Console</b>", 18f, TextAnchor.MiddleLeft, skin.MutedText);
        title.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(-32f, 28f));

        scroll = UIFactory.CreateScrollView(panel.Transform, "Lines", Vector2.Zero, out RectTransform content);
        scroll.RectTransform.Stretch(12f, 60f, 12f, 36f);
        // Lets the content grow with the text, so the scroll view has something to scroll once the
        // log is taller than the window.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        lines = UIFactory.CreateText(content, "Text", "", 15f, TextAnchor.LowerLeft);
        lines.RectTransform.Stretch(8f, 0f, 8f, 0f);
        var vertical = content.GameObject.AddComponent<VerticalLayoutGroup>();
        vertical.Padding = new RectOffset(8, 8, 6, 6);
        vertical.ChildForceExpandHeight = false;

        field = UIFactory.CreateInputField(panel.Transform, "Command", "Type a command (help lists them)...");
        field.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(-24f, 40f));
        field.OnEndEdit.AddListener(OnSubmit);
        SetOpen(wantOpen);
    }

    private void OnSubmit(string line)
    {
        // Editing can also end without Enter, for example when focus moves elsewhere; the typed
        // text then stays and nothing is run.
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.KeypadEnter)) return;
        if (!string.IsNullOrWhiteSpace(line))
        {
            // Logged before execution, so the command's output appears below its echo.
            Log.Info("> " + line);
            LogConsole.Execute(line);
        }
        field?.SetTextWithoutNotify("");
        // Entering a line ends the edit, so focus is taken back for the next command; this happens
        // for blank lines too.
        field?.ActivateInputField();
    }

    public void SetOpen(bool open)
    {
        wantOpen = open;
        if (group is null) return;
        // Hiding by alpha rather than deactivating keeps Update running, which is what lets the
        // toggle key open the window again.
        group.Alpha = open ? 1f : 0f;
        group.Interactable = open;
        group.BlocksRaycasts = open;
        // The toggle key's own character may have reached the field; start each opening empty.
        field?.SetTextWithoutNotify("");
        if (open)
        {
            field?.ActivateInputField();
            // If the field did not take focus at once, Update tries one more time when the field
            // is active.
            focusPending = field is not null && !field.IsFocused;
        }
        else if (field is not null && EventSystem.CurrentSelectedGameObject == field.GameObject) EventSystem.SetSelectedGameObject(null);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) SetOpen(!IsOpen);
        if (focusPending && field is not null && field.IsActiveAndEnabled)
        {
            focusPending = false;
            field.ActivateInputField();
        }
        // Placed ahead of the redraw, so it acts on a later frame than the one that set the text,
        // giving layout a chance to resize the content first. Position 0 is the bottom.
        if (scrollToEnd && scroll is not null)
        {
            scroll.VerticalNormalizedPosition = 0f;
            scrollToEnd = false;
        }
        // While closed, shownVersion stays behind, so the first open frame draws whatever was
        // logged meanwhile.
        if (!IsOpen || lines is null || LogConsole.Version == shownVersion) return;
        // Stored before the lines are read, so an entry arriving during the redraw causes another
        // redraw instead of being missed.
        shownVersion = LogConsole.Version;
        var entries = LogConsole.Lines;
        var sb = new StringBuilder();
        // With 500 entries the loop starts at 380; with 30 the difference is -90 and Math.Max
        // keeps the start at 0.
        for (int i = Math.Max(0, entries.Length - ShownLines); i < entries.Length; i++)
        {
            var (level, text) = entries[i];
            if (sb.Length > 0) sb.Append('\n');
            string? colour = level switch { LogLevel.Error => "#FF6B6B", LogLevel.Warning => "#FFD166", LogLevel.Debug => "#8A93A3", _ => null };
            if (colour is null) sb.Append(text);
            else sb.Append("<color=").Append(colour).Append('>').Append(text).Append("</color>");
        }
        lines.Value = sb.ToString();
        scrollToEnd = true;
    }
}
