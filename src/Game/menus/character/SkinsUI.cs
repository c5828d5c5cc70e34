using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// A small chooser between the two modder previews: Cloth opens the cloth and face import, Item says
/// the item skins are not available yet, Back returns to the play panel. Built once per menu load by
/// the title screen; it builds both previews.
/// </summary>
public class SkinsUI
{
    public const string PanelName = "Skins_Panel";
    public const string ItemIcon = "Textures/Icons/rifle";
    public const string ClothIcon = "Textures/Icons/character";

    public static PendrovaPanel? window;

    public SkinsUI()
    {
        window = MenuControls.Panel(PanelName, "skins menu");
        if (window is not null)
        {
            MenuControls.SetSecondImage(MenuControls.Bind(window, "Item_Button", "Item", usedItem), ItemIcon);
            MenuControls.SetSecondImage(MenuControls.Bind(window, "Cloth_Button", "Cloth", usedCloth), ClothIcon);
            MenuControls.SetSecondImage(MenuControls.Bind(window, "Back_Button", Texts.Loc("BACK"), usedBack), PlayUI.BackIcon);
        }
        // The play panel's way in; the modding page opens the two previews directly.
        Button? entry = MenuControls.Bind(PlayUI.container, "SkinsMenu_Button", "Skins", () =>
        {
            PlayUI.close();
            open();
        });
        MenuControls.SetSecondImage(entry, ClothIcon);
        _ = new ClothUI();
        _ = new ItemUI();
    }

    public static void open() => window?.Show();

    public static void close() => window?.Hide();

    public static void usedItem() => RegisterUI.openError("Under development!", TitleUI.ErrorIcon);

    public static void usedCloth()
    {
        close();
        ClothUI.open();
    }

    public static void usedBack()
    {
        close();
        PlayUI.open();
    }
}
