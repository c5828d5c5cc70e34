using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The controls layout dialog: while open the on-screen controls are in edit mode (tap to select,
/// drag to move, the size slider resizes the selection), with the controls' opacity, SAVE and
/// DELETE. However it closes, edit mode ends; moves not saved stay in memory until the next
/// controls canvas loads the stored layout.
/// </summary>
public static class KeysUI
{
    /// <summary>The binding waiting for a key; -1 while none is (shortcuts work only then).</summary>
    public static int binding = -1;

    /// <summary>The dialog is open.</summary>
    public static bool state;

    /// <summary>The window's distance from the top of the screen, in canvas units.</summary>
    public const float TopMargin = 40f;

    /// <summary>The open dialog's descriptor.</summary>
    public static DialogPanel? panel;

    public static void bind(KeyCode key)
    {
        binding = -1;
        InputSettings.save();
    }

    public static void open()
    {
        if (state && panel is not null && DialogBuilder.panels.Contains(panel)) return;
        ControllerManager.SetEditMode(true);
        state = true;
        var dialog = new DialogPanel(Texts.Loc("KEYS"), new DialogPreferences { closeOption = true },
        [
            new DialogParent(
            [
                new DialogSlider(Texts.Loc("ALPHA"), value => ControllerManager.overallAlpha = value, ControllerManager.overallAlpha, null, 100f),
                new DialogSlider(Texts.Loc("SIZE"), null, 0.5f, widget => ControllerManager.resizeSlider = widget.Slider, 100f),
            ]),
            new DialogButton(Texts.Loc("DELETE"), () =>
            {
                ControllerManager.DeleteData();
                Close();
            }, low: true, bottom: true),
            new DialogButton(Texts.Loc("SAVE"), () =>
            {
                ControllerManager.SaveData();
                Close();
            }, bottom: true),
        ]);
        dialog.onClosed = Closed;
        panel = dialog;
        PendrovaPanel? window = dialog.Open(true);
        if (window is null || !window)
        {
            Closed();
            return;
        }
        // The controls under the dialog are what is being edited: no dimming, touches reach them, and the
        // window keeps to the top of the screen, clear of the controls along the sides and the bottom.
        if (window.GetComponent<Image>() is { } backdrop)
        {
            backdrop.Color = Color.Clear;
            backdrop.RaycastTarget = false;
        }
        if (window.FindObject(DialogBuilder.FrameName)?.Transform is RectTransform frame)
        {
            frame.AnchorMin = frame.AnchorMax = new Vector2(0.5f, 1f);
            frame.Pivot = new Vector2(0.5f, 1f);
            frame.AnchoredPosition = new Vector2(0f, -TopMargin);
        }
    }

    private static void Close()
    {
        if (panel is { } open) DialogBuilder.Close(open, true);
        else Closed();
    }

    /// <summary>Edit mode ends with the dialog, whichever way it went.</summary>
    private static void Closed()
    {
        ControllerManager.SetEditMode(false);
        state = false;
        panel = null;
        // Opened from the pause menu, the player comes back to it.
        if (PauseUI.state) PauseUI.container?.Show();
    }

    /// <summary>Closing every dialog at once does not tell each one; the controls canvas asks here every frame.</summary>
    public static void WatchClosed()
    {
        if (state && (panel is null || !DialogBuilder.panels.Contains(panel))) Closed();
    }
}
