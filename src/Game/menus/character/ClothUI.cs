using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// A modder's preview: the menu character stripped to the bare body, and an image from the device
/// tried on as the body's cloth texture or as its face. Nothing is stored; the imported textures
/// stay on the menu character until it is dressed again. Built once per menu load by the skins menu.
/// </summary>
public class ClothUI
{
    public const string PanelName = "Cloth_Panel";
    public const string ImageType = "image/*";

    public static PendrovaPanel? window;
    public static Character? character;
    public static MySlider? sliderRotation;
    public static Text? rotationHint;
    public static float rotation;
    public static bool state;

    public ClothUI()
    {
        state = false;
        character = CharacterMenuUI.MenuCharacter();
        window = MenuControls.Panel(PanelName, "cloth preview");
        if (window is null) return;
        Bind("Reset_Button", "Reset", WearNaked);
        Bind("Import_Button", "Import Body", ImportBody);
        Bind("ImportFace_Button", "Import Face", ImportFace);
        Button? back = Bind("Back_Button", Texts.Loc("BACK"), () =>
        {
            close();
            PlayUI.open();
            PlayUI.OpenModdingPage();
        });
        MenuControls.SetSecondImage(back, PlayUI.BackIcon);

        sliderRotation = MenuControls.Find<MySlider>(window, "Rotation_Slider");
        if (sliderRotation?.Slider is { } slider)
        {
            sliderRotation.multiplier = 360f;
            sliderRotation.text = Texts.Loc("ROTATION") + ":";
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.SetValueWithoutNotify(Preferences.GetFloat(CharacterMenuUI.RotationKey, CharacterMenuUI.DefaultRotation));
            slider.OnValueChanged.AddListener(usedRotation);
            sliderRotation.UpdateValue();
        }
        usedRotation(sliderRotation?.Slider?.Value ?? Preferences.GetFloat(CharacterMenuUI.RotationKey, CharacterMenuUI.DefaultRotation));
    }

    private static Button? Bind(string name, string caption, Action onClick) => MenuControls.Bind(window, name, caption, onClick);

    public static void open()
    {
        if (window is null || !window) return;
        window.Show();
        RegisterUI.lerpTo = MenuControls.ViewPoint(RegisterUI.ViewCharacter) ?? RegisterUI.lerpTo;
        WearNaked();
        state = true;
    }

    public static void close()
    {
        window?.Hide();
        state = false;
    }

    /// <summary>The bare body: no face, clothing or held item (hair, colours and hand stay); imported textures go too.</summary>
    public static void WearNaked()
    {
        if (character is null || !character) character = CharacterMenuUI.MenuCharacter();
        if (character is null) return;
        character.face = -1;
        character.shirt = -1;
        character.pants = -1;
        character.hat = -1;
        character.backpack = -1;
        character.vest = -1;
        character.item = -1;
        character.wear();
    }

    public static void usedRotation(float value)
    {
        Preferences.SetFloat(CharacterMenuUI.RotationKey, value);
        rotation = value * 360f;
        CharacterMenuUI.TurnMenuPlayer(rotation);
    }

    /// <summary>The device's gallery (or, without one, the file picker on images); a cancelled pick changes nothing.</summary>
    public static void ImportBody() => ImagePicker.Pick("", ImageType, path =>
    {
        if (!string.IsNullOrEmpty(path)) character?.wearTexture(path);
    });

    public static void ImportFace() => ImagePicker.Pick("", ImageType, path =>
    {
        if (!string.IsNullOrEmpty(path)) character?.wearFace(path);
    });
}
