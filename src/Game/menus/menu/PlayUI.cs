using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The screen behind the title's play button: the tutorial, the world list for single play, the
/// world editor, the modding page and the server browser. A plain object with static state, built
/// once per menu load by the title screen.
/// </summary>
public partial class PlayUI
{
    public const string PanelName = "Play_Panel";
    public const string BackIcon = "Textures/Icons/back";

    /// <summary>The map id of the tutorial level.</summary>
    public const int TutorialMap = -1;

    public static PendrovaPanel? container;
    public static Button? buttonTutorial;
    public static Button? buttonSingleplayer;
    public static Button? buttonEditor;
    public static bool state;
    public static DialogPanel? moddingPage;
    public static int localizationType;

    // The screens these buttons open (a test may put stand-ins here); an unset one leaves its button unpressable.
    public static Action? openEditorPanel = EditorPanel.OpenEditorPanel;
    public static Action? openModCreator = () => ModsUI.OpenAllModsPanel(null);
    public static Action? openItemSkin = ItemUI.open;
    public static Action? openClothSkin = ClothUI.open;
    public static Action? openLocalizationModding = () => OpenLocalizationModding("0", 0);
    public static Action? openScriptGuide = VyxScript.VyxScriptUI.OpenVyxScriptGuide;

    public PlayUI()
    {
        container = MenuControls.Panel(PanelName, "play panel");
        buttonTutorial = MenuControls.Bind(container, "Tutorial_Button", Texts.Loc("TUTORIAL"), usedTutorial);
        buttonSingleplayer = MenuControls.Bind(container, "Singleplayer_Button", Texts.Loc("SINGLEPLAYER"), SelectWorldUI.open);
        buttonEditor = MenuControls.Bind(container, "Editor_Button", Texts.Loc("EDITOR"), openEditorPanel);
        bool anyModding = openModCreator is not null || openItemSkin is not null || openClothSkin is not null
                          || openLocalizationModding is not null || openScriptGuide is not null;
        MenuControls.Bind(container, "Skins_Button", Texts.Loc("MODDING"), anyModding ? OpenModdingPage : null);
        MenuControls.Bind(container, "Multiplayer_Button", Texts.Loc("MULTIPLAYER"), ServerBrowserUI.open);
        Button? back = MenuControls.Bind(container, "Back_Button", Texts.Loc("BACK"), usedBack);
        MenuControls.SetSecondImage(back, BackIcon);
    }

    public static void open()
    {
        container?.Show();
        RegisterUI.lerpTo = MenuControls.ViewPoint(RegisterUI.ViewPlay) ?? RegisterUI.lerpTo;
        state = true;
    }

    public static void close()
    {
        container?.Hide();
        state = false;
    }

    public static void usedBack()
    {
        close();
        TitleUI.open();
        DialogBuilder.Close(true);
    }

    /// <summary>The tutorial level, offline, with nothing saved and no player damage.</summary>
    public static void usedTutorial()
    {
        close();
        ServerSetting.dedicated = false;
        ServerSetting.save = false;
        ServerSetting.name = "Tutorial";
        ServerSetting.map = TutorialMap;
        ServerSetting.pvp = false;
        ServerSetting.mode = 0;
        ServerSetting.saveId = -1;
        NetworkManager.PlayOffline();
    }

    /// <summary>The modding choices: add-ons, skins, language packs and the script guide.</summary>
    public static void OpenModdingPage()
    {
        DialogPanel? page = null;
        DialogButton Choice(string key, Action? action, bool closesPanel) => new(Texts.Loc(key), action is null ? null : () =>
        {
            if (closesPanel) close();
            page?.Close(true);
            action();
        }, low: true, bottom: true);

        page = new DialogPanel(Texts.Loc("MODDING"),
        [
            new DialogButton(Texts.Loc("BACK"), () => page?.Close(true), bottom: true),
            new DialogParent([Choice("MOD_CREATOR", openModCreator, false)]),
            new DialogParent([Choice("ITEM_SKIN", openItemSkin, true), Choice("CLOTH_SKIN", openClothSkin, true)]),
            new DialogParent([Choice("LOCALIZATION_MODDING", openLocalizationModding, false), Choice("VYXSCRIPT_MODDING", openScriptGuide, false)]),
        ]);
        moddingPage = page;
        DialogBuilder.Open(page, true);
    }
}
