/*
 * Builds the in-game HUD from one template and keeps its panels and widgets in static fields that
 * other code can reach without a HUD instance. Build instantiates the template first, then looks
 * up panels by name, then widgets inside those panels, and only then constructs the inventory,
 * pause and emote screens and draws the first chat and vitals. A missing panel is logged and left
 * null, so code using these fields has to allow for null. ForgetWidgets is the counterpart: it
 * drops the references, including those of the three screens.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The HUD's construction: the template, its panels and the widgets the entry points draw into.</summary>
public partial class GameUI
{
    /// <summary>
    /// Null until Build has run, after ForgetWidgets, and for a panel the template lacks. The field
    /// window holds the panel named Vitals_Panel, which is also where the chat and error widgets
    /// are looked up.
    /// </summary>
    public static PendrovaPanel? gamePanel, window, chatPanel, highPingPanel, deadPanel, errorPanel, hintPanel;
    public static Image? flashImage;
    public static Image? healthBar, foodBar, waterBar, sicknessBar, staminaBar, oxygenBar;
    public static Text? healthText, foodText, waterText, sicknessText, staminaText;
    public static Image? healthIcon, foodIcon, waterIcon, sicknessIcon, staminaIcon;
    public static Text? fpsLabel;
    public static GameObject? bleedImage, legImage, oxygenObject;
    public static Text? respawnInfo, bedLabel, errorText, hintText;
    public static Button? bedButton, respawnButton, hintButton;
    public static Image? errorImage, hintImage;
    /// <summary>
    /// The four chat arrays run in parallel: index n in each belongs to the same row. Their length,
    /// the name tables below and the loop in Build that starts at 4 must change together.
    /// </summary>
    public static readonly Text?[] chatTexts = new Text?[5];
    public static readonly Image?[] chatIcons = new Image?[5];
    public static readonly Image?[] chatTypes = new Image?[5];
    public static readonly GameObject?[] chatBacks = new GameObject?[5];
    public static InputField? chatInput;
    public static Image? chatType;
    public static GameObject? microphone;

    /// <summary>The frame counter's chip: shown only while the counter is.</summary>
    public static GameObject? fpsBack;
    public static GameObject? dot, crossDown, crossLeft, crossRight, hitmarker, structmarker;

    /// <summary>
    /// Widget names by row, written out so that index n gives the name for slot n of the matching
    /// array; row 2, for example, uses Chat_2_Text, Chat_2_Icon, Chat_2_Type and Chat_2_Back.
    /// </summary>
    private static readonly string[] ChatText = ["Chat_0_Text", "Chat_1_Text", "Chat_2_Text", "Chat_3_Text", "Chat_4_Text"];
    private static readonly string[] ChatIcon = ["Chat_0_Icon", "Chat_1_Icon", "Chat_2_Icon", "Chat_3_Icon", "Chat_4_Icon"];
    private static readonly string[] ChatTypeName = ["Chat_0_Type", "Chat_1_Type", "Chat_2_Type", "Chat_3_Type", "Chat_4_Type"];
    private static readonly string[] ChatBack = ["Chat_0_Back", "Chat_1_Back", "Chat_2_Back", "Chat_3_Back", "Chat_4_Back"];

    private void Build()
    {
        GameObject? template = Resources.Load<GameObject>(Template);
        // Without the template Build stops here, before any panel lookup, so the inventory, pause
        // and emote screens are not constructed either.
        if (template is null)
        {
            Log.Error("The HUD template '" + Template + "' is missing: the game runs without a HUD.");
            return;
        }
        GameObject hud = Instantiate(template);
        hud.Name = "GameUI";
        ItemsScroll.Place();

        gamePanel = Panel("GameUI");
        chatPanel = Panel("Chat_Panel");
        ResetFlags();
        window = Panel("Vitals_Panel");
        // Fetched directly rather than through Panel, so a missing one is not logged here and
        // ManualInitialization is not called on it.
        highPingPanel = PendrovaManager.GetPanel("HighPing_Panel");

        flashImage = Find<Image>(gamePanel, "Flash_Image");
        (healthBar, healthText, healthIcon) = VitalWidgets(window, "Health");
        (foodBar, foodText, foodIcon) = VitalWidgets(window, "Starve");
        (waterBar, waterText, waterIcon) = VitalWidgets(window, "Thirst");
        (sicknessBar, sicknessText, sicknessIcon) = VitalWidgets(window, "Radiation");
        (staminaBar, staminaText, staminaIcon) = VitalWidgets(window, "Energy");
        fpsLabel = Find<Text>(gamePanel, "FPS_Text");
        fpsBack = gamePanel?.FindObject("FPS_Back");
        fpsBack?.SetActive(false);
        bleedImage = window?.FindObject("Bleed_Image");
        legImage = window?.FindObject("Leg_Image");
        oxygenObject = window?.FindObject("Oxygen_Image");
        oxygenBar = Find<Image>(window, "Oxygen_Bar");

        deadPanel = Panel("Dead_Panel");
        respawnInfo = Find<Text>(deadPanel, "Respawn_Info");
        if (respawnInfo is not null) respawnInfo.Value = "Info";
        // These captions are kept in fields rather than looked up at each use. bedText has to be
        // set before the bed button is bound, since it is that button's first caption.
        bedText = Texts.Loc("BED");
        leaveText = Texts.Loc("LEAVE");
        resetText = Texts.Loc("RESET");
        dropText = Texts.Loc("DROP");
        craftText = Texts.Loc("CRAFT");
        bedButton = MenuControls.Bind(deadPanel, "Bed_Button", bedText, () => usedRespawn(true));
        bedLabel = bedButton?.GameObject.GetComponentInChildren<Text>(true);
        respawnButton = MenuControls.Bind(deadPanel, "Respawn_Button", Texts.Loc("RESPAWN"), () => usedRespawn(false));

        errorPanel = Panel("Error_Panel");
        // The error text and picture are searched for under window, not under errorPanel; moving
        // them in the template means changing the panel passed here.
        errorText = Find<Text>(window, "Error_Text");
        errorImage = Find<Image>(window, "Error_Image");

        hintPanel = Panel("Hint_Panel");
        // The button is a component on the hint panel's own object, not a named child, so
        // MenuControls.Bind is not used and the listener is attached by hand.
        hintButton = hintPanel?.GetComponent<Button>();
        if (hintButton is not null)
        {
            hintButton.OnClick.RemoveAllListeners();
            hintButton.OnClick.AddListener(UsedHint);
        }
        hintText = Find<Text>(gamePanel, "Hint_Text");
        hintImage = Find<Image>(gamePanel, "Hint_Image");

        // Each pass touches only its own index, so the direction of the loop does not affect the
        // result. Rows start hidden and are redrawn by ChatInitialization near the end of Build.
        for (int n = 4; n >= 0; n--)
        {
            chatTexts[n] = Find<Text>(window, ChatText[n]);
            if (chatTexts[n] is { } row)
            {
                // What players type is drawn as typed: no tags, no links.
                row.RichTextEnabled = false;
                row.GameObject.SetActive(false);
            }
            chatIcons[n] = Find<Image>(window, ChatIcon[n]);
            chatTypes[n] = Find<Image>(window, ChatTypeName[n]);
            chatBacks[n] = window?.FindObject(ChatBack[n]);
        }
        chatInput = Find<InputField>(window, "Chat_Input");
        if (chatInput is not null)
        {
            // Clearing first leaves ChatChanged and ChatEnded as the only listeners added from
            // code, so one edit is not handled twice.
            chatInput.OnValueChanged.RemoveAllListeners();
            chatInput.OnValueChanged.AddListener(ChatChanged);
            chatInput.OnEndEdit.RemoveAllListeners();
            chatInput.OnEndEdit.AddListener(ChatEnded);
            if (chatInput.TextComponent is { } typed) typed.RichTextEnabled = false;
        }
        chatType = Find<Image>(window, "Chat_Type");
        chatType.SetImage(ChatType.getIcon(NetworkChat.mode));
        microphone = window?.FindObject("Microphone_Image");
        microphone?.SetActive(false);

        dot = gamePanel?.FindObject("Dot_Image");
        crossDown = gamePanel?.FindObject("Crosshair_Down_Image");
        crossLeft = gamePanel?.FindObject("Crosshair_Left_Image");
        crossRight = gamePanel?.FindObject("Crosshair_Right_Image");
        hitmarker = gamePanel?.FindObject("Hitmarker_Image");
        hitmarker?.SetActive(false);
        structmarker = gamePanel?.FindObject("Structmarker_Image");
        structmarker?.SetActive(false);
        flashImage?.GameObject.SetActive(false);
        hurtImage = Find<Image>(gamePanel, "Hurt_Image");
        hurtImage?.GameObject.SetActive(false);

        InventoryUI.drag = gamePanel?.FindObject("Drag_Image");
        InventoryUI.drag?.SetActive(false);

        // The instances are discarded because the constructors are run for their effect on static
        // state; EmoteUI, for one, fills its static container and buttons.
        _ = new InventoryUI();
        _ = new PauseUI();
        _ = new EmoteUI();

        AudioListener.Volume = GameSettings.cachedVolume;

        pain = 0f;
        drug = 0f;
        painkilled = false;
        // Has to follow the row loop above, which fills the arrays that hold the chat widgets.
        ChatInitialization();
        // What happened before the HUD stood (a load, a death) shows now.
        if (Player.life is { } life && life) DrawAllVitals();
    }

    /// <summary>
    /// Looks up a panel and initializes it. A missing or no longer live panel is logged and turned
    /// into a plain null, so that callers can rely on the ?. operator, which tests only for null.
    /// </summary>
    private static PendrovaPanel? Panel(string name)
    {
        PendrovaPanel? panel = PendrovaManager.GetPanel(name);
        if (panel is null || !panel)
        {
            Log.Error("The HUD has no '" + name + "' panel.");
            return null;
        }
        panel.ManualInitialization();
        return panel;
    }

    private static T? Find<T>(PendrovaPanel? panel, string name) where T : Component => MenuControls.Find<T>(panel, name);

    /// <summary>
    /// Derives three widget names from one prefix: "Health" gives Health_Bar, Health_Text and
    /// Health_Icon. The tuple order must match the assignments in Build.
    /// </summary>
    private static (Image?, Text?, Image?) VitalWidgets(PendrovaPanel? panel, string name) =>
        (Find<Image>(panel, name + "_Bar"), Find<Text>(panel, name + "_Text"), Find<Image>(panel, name + "_Icon"));

    /// <summary>Redraws the chat rows.</summary>
    public static void ChatInitialization() => updateChat();

    /// <summary>
    /// Static fields outlive the HUD's objects, so a widget field added to this class needs a line
    /// here too, or it keeps pointing at an object of the old HUD.
    /// </summary>
    private static void ForgetWidgets()
    {
        gamePanel = window = chatPanel = highPingPanel = deadPanel = errorPanel = hintPanel = null;
        flashImage = hurtImage = healthBar = foodBar = waterBar = sicknessBar = staminaBar = oxygenBar = null;
        healthText = foodText = waterText = sicknessText = staminaText = null;
        healthIcon = foodIcon = waterIcon = sicknessIcon = staminaIcon = null;
        fpsLabel = respawnInfo = bedLabel = errorText = hintText = null;
        bleedImage = legImage = oxygenObject = microphone = fpsBack = null;
        bedButton = respawnButton = hintButton = null;
        errorImage = hintImage = chatType = null;
        chatInput = null;
        dot = crossDown = crossLeft = crossRight = hitmarker = structmarker = null;
        // The arrays are readonly, so their slots are emptied in place instead of the arrays being
        // replaced.
        Array.Clear(chatTexts);
        Array.Clear(chatIcons);
        Array.Clear(chatTypes);
        Array.Clear(chatBacks);
        InventoryUI.drag = null;
        InventoryUI.Forget();
        PauseUI.Forget();
        EmoteUI.Forget();
    }
}
