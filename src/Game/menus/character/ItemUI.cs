using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// A modder's viewer of the item database: a dropdown of every item, its model turning in front of
/// the menu camera and a text with its held-item statistics, type number and description. The list
/// is taken once per menu load. Built once per menu load by the skins menu.
/// </summary>
public class ItemUI
{
    public const string PanelName = "Item_Panel";
    public const string PivotName = "weaponPivot";

    /// <summary>The model faces the camera's side at a rotation of 0.</summary>
    public const float FacingYaw = 100f;

    public static PendrovaPanel? window;
    public static Character? character;
    public static Transform? weaponPivot;
    public static MyText? itemText;
    public static MyDropdown? itemDropdown;
    public static MySlider? sliderRotation;
    public static Text? rotationHint;
    public static float rotation;
    public static bool state;
    public static GameObject? previewItem;
    public static ItemData[] items = [];

    public ItemUI()
    {
        state = false;
        previewItem = null;
        character = CharacterMenuUI.MenuCharacter();
        weaponPivot = MenuControls.ViewPoint(PivotName);
        items = [.. ItemsLoader.database.Values];
        window = MenuControls.Panel(PanelName, "item preview");
        if (window is null) return;

        Button? back = MenuControls.Bind(window, "Back_Button", Texts.Loc("BACK"), () =>
        {
            close();
            PlayUI.open();
            PlayUI.OpenModdingPage();
        });
        MenuControls.SetSecondImage(back, PlayUI.BackIcon);

        itemText = MenuControls.Find<MyText>(window, "Item_Text");
        itemDropdown = MenuControls.Find<MyDropdown>(window, "Item_Dropdown");
        if (itemDropdown is not null)
        {
            var options = new MyDropdownOption[items.Length];
            for (int i = 0; i < items.Length; i++) options[i] = new MyDropdownOption(OptionText(items[i].id));
            itemDropdown.SetOptions(options);
            itemDropdown.Dropdown?.OnValueChanged.AddListener(ShowItem);
            if (items.Length > 0) ShowItem(itemDropdown.value);
        }

        sliderRotation = MenuControls.Find<MySlider>(window, "Rotation_Slider");
        if (sliderRotation?.Slider is { } slider)
        {
            sliderRotation.multiplier = 360f;
            sliderRotation.text = Texts.Loc("ROTATION") + ":";
            slider.OnValueChanged.AddListener(usedRotation);
            sliderRotation.UpdateValue();
        }
        usedRotation(sliderRotation?.Slider?.Value ?? 0f);
    }

    /// <summary>"{id} - {name}".</summary>
    public static string OptionText(int id) => string.Format(CultureInfo.InvariantCulture, "{0} - {1}", id, ItemName.getName(id));

    public static void open()
    {
        if (window is null || !window) return;
        window.Show();
        RegisterUI.lerpTo = MenuControls.ViewPoint(RegisterUI.ViewWeapon) ?? RegisterUI.lerpTo;
        state = true;
    }

    public static void close()
    {
        window?.Hide();
        state = false;
    }

    public static void usedRotation(float value)
    {
        rotation = value * 360f;
        if (weaponPivot is not null && weaponPivot) weaponPivot.LocalRotation = Quaternions.Euler(0f, FacingYaw - rotation, 0f);
    }

    public static void ShowItem(int index)
    {
        if (previewItem is not null && previewItem) EngineObject.Destroy(previewItem);
        previewItem = null;
        if (index < 0 || index >= items.Length) return;
        ItemData data = items[index];

        if (itemText is not null && itemText) itemText.text = Describe(data);

        if (weaponPivot is null || !weaponPivot) return;
        // A model whose item set was unloaded (its objects destroyed) is not shown rather than failing the menu.
        if (data.viewmodel is { } viewmodel && viewmodel)
        {
            previewItem = Place(viewmodel);
            previewItem.Transform.LocalPosition = Vector3.Zero;
            if (previewItem.Transform.ChildCount > 0) previewItem.Transform.GetChild(0).LocalPosition = Vector3.Zero;
        }
        else if (data.item is { } world && world)
        {
            previewItem = Place(world);
            previewItem.Transform.LocalPosition = Vector3.Zero;
            previewItem.Transform.LocalRotation = Quaternions.Euler(-90f, 0f, 0f) * previewItem.Transform.LocalRotation;
        }
    }

    /// <summary>The held-item statistics (indented JSON without braces) when the view model has a held-item behaviour, then the type and the description.</summary>
    public static string Describe(ItemData data)
    {
        string text = "";
        if (data.viewmodel?.GetComponent<Useable>() is { } useable && useable.UseableStats is { } stats)
            text = JsonRecord.Serialize(stats, indented: true).Replace("{", "", StringComparison.Ordinal).Replace("}", "", StringComparison.Ordinal) + "\n";
        return text + string.Format(CultureInfo.InvariantCulture, "Item type: {0}\n\n{1}\n", ItemType.getType(data.id), ItemDescription.getDescription(data.id, ""));
    }

    /// <summary>A copy of the template under the pivot, shown as a still model: its held-item logic stays out of the menu.</summary>
    private static GameObject Place(GameObject template)
    {
        GameObject copy = EngineObject.Instantiate(template, weaponPivot);
        copy.Name = "previewItem";
        foreach (StatsBehaviour behaviour in copy.GetComponentsInChildren<StatsBehaviour>(true)) EngineObject.DestroyImmediate(behaviour);
        copy.SetActive(true);
        return copy;
    }
}
