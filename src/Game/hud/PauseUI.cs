using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The in-game pause menu: the controls, graphics and game settings dialogs, leaving the session and
/// resetting the own character behind a yes/no question. In pvp sessions with company, leaving waits
/// 10 s and resetting 5 s after the menu opened, so nobody escapes a fight at once. Alone in an offline
/// session the menu also holds the world still while it is open. A plain object with static state, built by the HUD.
/// </summary>
public class PauseUI
{
    public const string PanelName = "Pause_Panel";

    private static readonly Color Unavailable = new(0.58f, 0.62f, 0.69f, 0.55f);

    public static PendrovaPanel? container;
    public static bool state;
    public static Button? buttonKeys, buttonGraphics, buttonSettings, leaveButton, resetButton, noButton, yesButton;
    public static Text? leaveText, resetText;

    /// <summary>Real seconds since start-up when the menu last opened.</summary>
    public static float timer;

    /// <summary>The settings dialogs the menu opens (a test may put stand-ins here); an unset one leaves its button unpressable.</summary>
    public static Action? openKeys = KeysUI.open, openGraphics = GraphicsUI.OpenGraphics, openSettings = TitleUI.OpenSettings;

    /// <summary>Ends the controls layout's edit mode.</summary>
    public static Action? endLayoutEdit = () => ControllerManager.SetEditMode(false);

    public PauseUI()
    {
        container = PendrovaManager.GetPanel(PanelName);
        if (container is null || !container)
        {
            Log.Error("The HUD has no '" + PanelName + "' panel: there is no pause menu.");
            container = null;
            state = false;
            return;
        }
        container.ManualInitialization();
        container.SetState(false);
        buttonKeys = Bind("Keys", "KEYS", "Textures/Icons/keys", openKeys is null ? null : usedKeys);
        buttonGraphics = Bind("Graphics", "GRAPHICS", "Textures/Icons/graphics", openGraphics is null ? null : usedGraphics);
        buttonSettings = Bind("Settings", "SETTINGS", "Textures/Icons/settings", openSettings is null ? null : usedSettings);
        leaveButton = Bind("Leave", "LEAVE", "Textures/Icons/back", usedLeave);
        resetButton = Bind("Reset", "RESET", "Textures/Icons/refresh", usedReset);
        noButton = Bind("No", "NO", "Textures/Icons/quit", usedNo);
        yesButton = Bind("Yes", "YES", "Textures/Icons/yes", usedYes);
        leaveText = leaveButton?.GameObject.GetComponentInChildren<Text>(true);
        resetText = resetButton?.GameObject.GetComponentInChildren<Text>(true);
        state = false;
    }

    private static Button? Bind(string name, string key, string icon, Action? action)
    {
        Button? button = MenuControls.Bind(container, name + "_Button", Texts.Loc(key), action);
        Image? image = MenuControls.Find<Image>(container, name + "_Image");
        image.SetImage(icon);
        if (action is null && button is not null)
        {
            // No dialog to open: the button reads as switched off.
            if (button.GameObject.GetComponentInChildren<Text>(true) is { } label) label.Color = Unavailable;
            if (image is not null) image.Color = Unavailable;
        }
        return button;
    }

    public static void Forget()
    {
        container = null;
        state = false;
        buttonKeys = buttonGraphics = buttonSettings = leaveButton = resetButton = noButton = yesButton = null;
        leaveText = resetText = null;
    }

    private static float Now => Time.RealtimeSinceStartup;

    private static bool Free => NetworkUserList.users.Count == 1 || !ServerSetting.pvp;

    /// <summary>Leaving is allowed 10 s after the menu opened, at once alone or without pvp.</summary>
    public static bool CanLeave => Now - timer > GameUI.LeaveDelay || Free;

    /// <summary>Resetting is allowed 5 s after the menu opened, at once alone or without pvp.</summary>
    public static bool CanReset => Now - timer > GameUI.ResetDelay || Free;

    public static void open()
    {
        state = true;
        if (container is not null)
        {
            container.visible = true;
            container.Show();
        }
        // Game mode 2 has no reset.
        SetConfirm(false, ServerSetting.mode != 2);
        timer = Now;
        if (WorldPause.CanPause) WorldPause.Pause();
    }

    public static void close()
    {
        closeMini();
        state = false;
        container?.Hide();
        WorldPause.Resume();
    }

    /// <summary>Brings the menu back after a sub-dialog: layout editing ends, dialogs close, no key is being bound.</summary>
    public static void closeMini()
    {
        endLayoutEdit?.Invoke();
        DialogBuilder.Close(true);
        KeysUI.binding = -1;
        container?.Show();
    }

    /// <summary>Makes room for a sub-dialog; the menu stays open.</summary>
    public static void openMini() => container?.Hide();

    public static void usedKeys() => OpenSubDialog(openKeys);

    public static void usedGraphics() => OpenSubDialog(openGraphics);

    public static void usedSettings() => OpenSubDialog(openSettings);

    /// <summary>
    /// The menu makes room for the dialog and comes back when that dialog closes by itself (its close
    /// button, Save or Delete), so the player is never left over the blurred world with nothing to press.
    /// </summary>
    private static void OpenSubDialog(Action? open)
    {
        if (open is null) return;
        openMini();
        open();
        if (DialogBuilder.Topmost() is { } dialog) dialog.onClosed += BackFromSubDialog;
        else BackFromSubDialog();
    }

    private static void BackFromSubDialog()
    {
        if (state && container is not null && container) container.Show();
    }

    /// <summary>Leaves through the session's own disconnect (the host saves first; the menu follows).</summary>
    public static void usedLeave()
    {
        if (!CanLeave) return;
        close();
        NetworkTools.disconnect();
    }

    public static void usedReset()
    {
        if (!CanReset) return;
        SetConfirm(true, false);
    }

    public static void usedNo() => SetConfirm(false, true);

    /// <summary>The own character dies through the host.</summary>
    public static void usedYes()
    {
        close();
        SpawnPlayers.reset();
    }

    private static void SetConfirm(bool asking, bool reset)
    {
        Switch(resetButton, reset);
        Switch(noButton, asking);
        Switch(yesButton, asking);
    }

    private static void Switch(Button? button, bool on)
    {
        if (button is not null && button && button.GameObject.ActiveSelf != on) button.GameObject.SetActive(on);
    }
}
