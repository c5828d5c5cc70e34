using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.Saves;

namespace Tarnvel;

/// <summary>
/// Owns a canvas of on-screen controls: fades them out 5 s after the last touch, applies the
/// player's opacity, and runs the layout editor (tap to select, drag to move, the dialog's slider
/// to resize). The layout lives in memory for the whole run and is stored only by
/// <see cref="SaveData"/>. On a desktop not acting as a touch device the controls show only while
/// their layout is edited.
/// </summary>
public class ControllerManager : UpdateBehaviour, IRunsWhilePaused
{
    public const string Template = "ui/Controls";
    public const string AlphaKey = "PlayerSettings_InputAlpha";
    public const float HideAfter = 5f;
    public const float FadeSpeed = 5f;

    public static ControllerManager? Instance { get; private set; }
    public static MobileUIButton? selected;
    public static bool editMode;

    /// <summary>The layout dialog's live size slider, which the selected control follows.</summary>
    public static Slider? resizeSlider;

    public static ButtonsData buttonsData = new();

    private static float? opacity;

    public CanvasGroup? cg;

    /// <summary>The auto-hide factor: 1 while touched or editing, down to 0 after a quiet spell.</summary>
    public float alphaVisibility;

    /// <summary>Seconds since the screen was last touched.</summary>
    public float timeToHide;

    public readonly List<MobileUIButton> buttons = [];

    /// <summary>The player's opacity of the controls (0..1), stored at once when set.</summary>
    public static float overallAlpha
    {
        get => opacity ??= SavePrefs.GetFloat(AlphaKey, 1f, MobileControllerSaveLoad.Profile);
        set
        {
            opacity = value;
            SavePrefs.SetFloat(AlphaKey, value, MobileControllerSaveLoad.Profile);
        }
    }

    /// <summary>Back to a fresh run's state (tests, a new session of the same process).</summary>
    public static void Reset()
    {
        selected = null;
        editMode = false;
        resizeSlider = null;
        buttonsData = new ButtonsData();
        opacity = null;
    }

    public override void DoAwake()
    {
        Instance = this;
        opacity = SavePrefs.GetFloat(AlphaKey, 1f, MobileControllerSaveLoad.Profile);
        cg ??= GetComponent<CanvasGroup>();
        if (cg is { } group && group)
        {
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
    }

    public override void DoOnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (selected is { } s && !s) selected = null;
    }

    public override void DoStart()
    {
        LoadData();
        cg.Show(0.25f);
        buttons.Clear();
        GameObject.GetComponentsInChildren(buttons, false);
        Canvas? canvas = Transform.Parent?.GameObject.GetComponent<Canvas>();
        foreach (MobileUIButton button in buttons) button.DoStart(canvas);
    }

    public override void DoUpdate()
    {
        KeysUI.WatchClosed();
        bool touching = Input.TouchCount > 0;
        Fade(touching, Time.DeltaTime);
        if (selected is { } s && s) s.DoUpdate();
        if (cg is not { } group || !group) return;
        if (!Device.IsMobile && !editMode)
        {
            // A desktop plays with keyboard and mouse; the controls stay out of the way.
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
            return;
        }
        group.Alpha = overallAlpha * alphaVisibility;
        group.Interactable = touching || alphaVisibility > 0.02f;
        group.BlocksRaycasts = true;
    }

    /// <summary>The auto-hide step: full while touched or editing, fading at 5/s once 5 s passed without a touch.</summary>
    public void Fade(bool touching, float dt)
    {
        if (editMode || touching)
        {
            alphaVisibility = 1f;
            timeToHide = 0f;
            return;
        }
        timeToHide += dt;
        if (timeToHide > HideAfter) alphaVisibility = MathF.Max(0f, alphaVisibility - FadeSpeed * dt);
    }

    public static void SetEditMode(bool on)
    {
        if (!on && selected is { } s)
        {
            if (s) s.Select(false);
            selected = null;
        }
        editMode = on;
    }

    public static void SaveData() => MobileControllerSaveLoad.SaveGame(buttonsData);

    /// <summary>Forgets the stored layout and puts every control of the live canvas back where it was authored.</summary>
    public static void DeleteData()
    {
        MobileControllerSaveLoad.DeleteGame();
        if (Instance is not { } manager || !manager) return;
        foreach (MobileUIButton button in manager.buttons)
        {
            if (!button) continue;
            button.DoRevert();
            if (button.butInfo is not { } entry) continue;
            Vector3 local = button.Transform.LocalPosition;
            entry.buttonPosX = local.X;
            entry.buttonPosY = local.Y;
            entry.buttonWidth = button.Transform.LocalScale.X;
            entry.buttonHeight = button.Transform.LocalScale.Y;
        }
    }

    public static void LoadData()
    {
        if (MobileControllerSaveLoad.LoadData() is { } stored) buttonsData.data = stored.data;
    }

    /// <summary>Places a control from its layout entry, or records where it stands as a new entry.</summary>
    public static CustomizableButtons LoadButton(string name, RectTransform rect)
    {
        foreach (CustomizableButtons entry in buttonsData.data)
        {
            if (entry.buttonName != name) continue;
            rect.LocalPosition = new Vector3(entry.buttonPosX, entry.buttonPosY, 0f);
            // The depth scale stays 1: a flat scale of 0 would leave the control without an inverse.
            rect.LocalScale = new Vector3(entry.buttonHeight, entry.buttonHeight, 1f);
            return entry;
        }
        var created = new CustomizableButtons(name, rect.LocalPosition.X, rect.LocalPosition.Y, 1f, 1f);
        buttonsData.data.Add(created);
        return created;
    }

    /// <summary>A tap on a movable control: in edit mode it becomes the selection; a tap on the selection lets it go.</summary>
    public static void OnButtonPressed(MobileUIButton control)
    {
        if (selected == control)
        {
            control.Select(false);
            selected = null;
            return;
        }
        if (!editMode) return;
        if (selected is { } previous && previous) previous.Select(false);
        selected = control;
        control.Select(true);
    }
}
