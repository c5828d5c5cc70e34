using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The HUD's interaction hint, centre dot and crosshair, hit marks, damage flash and microphone.</summary>
public partial class GameUI
{
    /// <summary>Real seconds since start-up when a hit on a body last landed; the mark shows for 0.5 s after it.</summary>
    public static float lastHitmarker = float.MinValue;

    /// <summary>Real seconds since start-up when a hit on a building piece or barricade last landed.</summary>
    public static float lastStructmarker = float.MinValue;

    /// <summary>The current interaction hint and the object it belongs to.</summary>
    public static string hint = "";
    public static GameObject? hintTarget;

    /// <summary>
    /// Sets the interaction hint (the look-at calls it whenever what it looks at changes); an empty icon
    /// hides the picture. The hint box shows while playing and the hint is not empty; an empty hint
    /// leaves the box its last text and picture while it fades.
    /// </summary>
    public static void setHint(string text, GameObject? target, string icon)
    {
        text ??= "";
        if (text == hint && target == hintTarget) return;
        hint = text;
        hintTarget = target;
        // The box fades out with what it last said: emptied at once, it would linger as a blank bar.
        if (text.Length == 0) return;
        if (hintText is not null && hintText) hintText.Value = Shown(text, target);
        hintImage.SetImage(icon);
    }

    /// <summary>
    /// What the hint box reads: a hint about something looked at names the key that uses it (a
    /// newcomer does not know it), except on touch screens, where the hint itself is tapped.
    /// </summary>
    public static string Shown(string text, GameObject? target) =>
        target is null || text.Length == 0 || Device.IsMobile ? text : text + "   [" + KeyLabel(InputSettings.interactKey) + "]";

    /// <summary>A key as a player reads it on the keyboard: digits without the "Alpha".</summary>
    public static string KeyLabel(KeyCode key) =>
        key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9 ? ((char)('0' + (key - KeyCode.Alpha0))).ToString() : key.ToString();

    /// <summary>A tap on the hint presses its key for one frame: reload, fire mode, or the interact key (F).</summary>
    public static void UsedHint() => InputBroker.SetKeyDown(HintKey(hint));

    public static KeyCode HintKey(string text) => text switch
    {
        "Reload" => InputSettings.reloadKey,
        "Safety" => InputSettings.firemodeKey,
        _ => KeyCode.F,
    };

    private static void UpdateMarkers()
    {
        bool play = ScreenBroker.lockCursor;
        Show(dot, play && cursor);

        bool arms = play && !cursor && crosshair;
        Show(crossDown, arms);
        Show(crossLeft, arms);
        Show(crossRight, arms);
        if (arms)
        {
            float d = Stance.cross * 30f + gunSpread * 10f;
            Place(crossDown, 0f, -d);
            Place(crossLeft, -d, 0f);
            Place(crossRight, d, 0f);
        }

        float now = Now;
        bool markers = ServerSetting.mode != 2;
        Show(hitmarker, markers && now - lastHitmarker < MarkerSeconds);
        Show(structmarker, markers && now - lastStructmarker < MarkerSeconds);

        if (hintPanel is not null)
        {
            bool shown = play && hint.Length > 0;
            if (shown != hintPanel.IsActive())
            {
                if (shown) hintPanel.Show();
                else hintPanel.Hide();
            }
        }

        if (flashImage is not null)
        {
            float since = now - lastFlash;
            bool flash = since < FlashSeconds && !painkilled;
            Show(flashImage.GameObject, flash);
            if (flash) flashImage.Color = new Color(100f / 255f, 0f, 0f, 0.5f - since);
        }

        UpdateHurt();
        Show(microphone, Voice.sending);
    }

    private static void Place(GameObject? arm, float x, float y)
    {
        if (arm?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new System.Numerics.Vector2(x, y);
    }
}
