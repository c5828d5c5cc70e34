/*
 * Runs the character screen: the constructor binds the panel's controls, builds the face, hair and
 * colour buttons from one template and restores the stored look and rotation. A look button leads
 * to a static handler that writes PlayerSettings, saves, and calls wear() to copy the whole look
 * onto the menu character. The handlers need no instance, but the constructor must run first to
 * fill container and the button arrays. open() and close() switch the panel and the state flag,
 * and usedBack returns to the title.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The menu screen where the player chooses the character's look: face, hair style, skin and hair
/// colour and the hand that holds items, on the menu character turning on a slider. Every choice is
/// stored at once and shown at once; the character also wears what the player last wore in a game.
/// A plain object with static state, built once per menu load by the title screen.
/// </summary>
public class CharacterMenuUI
{
    public const string PanelName = "Character_Panel";
    public const string ListButtonTemplate = "List_Button";
    public const string RotationKey = "mRot";
    /// <summary>
    /// A fraction of a full turn: 0.125 is 45 degrees, which TurnMenuPlayer makes a yaw of 282 - 45
    /// = 237.
    /// </summary>
    public const float DefaultRotation = 0.125f;
    public const string NoHairIcon = "Textures/Icons/quit";
    public const string BackIcon = "Textures/Icons/back";
    public const string SwatchPicture = "Textures/Plain/pixel";
    public const string PlayerObject = "player";
    public const string CharacterObject = "character";

    /// <summary>The menu character faces the camera's side at a rotation of 0.</summary>
    public const float FacingYaw = 282f;

    public static PendrovaPanel? container;
    public static Button? buttonHairTab;
    public static Button? buttonSkinTab;
    public static Button? buttonClanTab;
    public static Text? boxFace, boxHair, boxSkinColor, boxHairColor;
    public static Button? buttonArm;
    public static readonly Button?[] buttonFace = new Button?[18];
    /// <summary>
    /// Slot 0 is the no-hair choice, so the 18 buttons stand for 17 styles and HAIRS needs at least
    /// 17 entries.
    /// </summary>
    public static readonly Button?[] buttonHair = new Button?[18];
    public static Button? buttonBack;
    public static Image? iconBack;
    public static Slider? sliderRotation;
    public static Text? rotationHint;
    public static float rotation;
    public static bool state;

    private static Text? rotationText;

    public CharacterMenuUI()
    {
        state = false;
        container = MenuControls.Panel(PanelName, "character menu");
        // Without the panel no control is bound and no look is loaded; open() tests container for
        // the same reason.
        if (container is null) return;
        container.SetState(false);

        buttonHairTab = MenuControls.Bind(container, "Hair_Button", null, usedHairTab);
        TabComponent(buttonHairTab, Texts.Loc("HAIR_TAB"), false);
        buttonSkinTab = MenuControls.Bind(container, "Skin_Button", null, usedSkinTab);
        TabComponent(buttonSkinTab, Texts.Loc("SKIN_TAB"), true);
        SetPanel("Hair_Panel", false);
        SetPanel("Skin_Panel", true);

        boxFace = Title("Face_Category", "FACE");
        Color skin = SkinColor.getColor(SkinColor.Clamp(PlayerSettings.skinColor));
        Transform? faces = container.FindObject("Face_List")?.Transform;
        for (int i = 0; i < buttonFace.Length && i < FaceStyles.FACES.Length; i++)
        {
            // Each lambda needs its own copy: a for loop has a single variable i, so handlers
            // capturing it would all see its final value.
            int index = i;
            buttonFace[i] = ListButton(faces, Picture(Character.FacesFolder + FaceStyles.FACES[i]), skin, () => usedFace(index));
        }

        boxHair = Title("HairStyle_Category", "HAIR");
        Color hairTint = HairColor.getColor(HairColor.Clamp(PlayerSettings.hairColor));
        Transform? hairs = container.FindObject("HairStyle_List")?.Transform;
        for (int j = 0; j < buttonHair.Length; j++)
        {
            int index = j;
            // Button j shows HAIRS[j - 1]: button 1 the first style, button 17 the seventeenth.
            // Button 0 shows the no-hair icon in white instead of the hair tint.
            buttonHair[j] = j == 0
                ? ListButton(hairs, Picture(NoHairIcon), Color.White, () => usedHair(index))
                : ListButton(hairs, Picture("Textures/Items/" + HairStyles.HAIRS[j - 1]), hairTint, () => usedHair(index));
        }

        boxSkinColor = Title("Skin_Category", "SKIN_COLOR");
        Transform? skins = container.FindObject("Skin_List")?.Transform;
        for (int i = 0; i < SkinColor.COLORS.Length; i++)
        {
            int index = i;
            // The swatches are not kept in an array, since their colours stay fixed; the face and
            // hair buttons are, because a colour choice tints them again.
            ListButton(skins, Picture(SwatchPicture), SkinColor.COLORS[i], () => usedSkinColor(index));
        }

        boxHairColor = Title("HairColor_Category", "HAIR_COLOR");
        Transform? hairColors = container.FindObject("HairColor_List")?.Transform;
        for (int i = 0; i < HairColor.COLORS.Length; i++)
        {
            int index = i;
            ListButton(hairColors, Picture(SwatchPicture), HairColor.COLORS[i], () => usedHairColor(index));
        }

        buttonArm = MenuControls.Bind(container, "Hand_Button", null, usedArm);
        buttonBack = MenuControls.Bind(container, "Back_Button", Texts.Loc("BACK"), usedBack);
        iconBack = MenuControls.Find<Image>(container, "Back_Icon");
        iconBack.SetImage(BackIcon);

        sliderRotation = MenuControls.Find<Slider>(container, "Rotation_Slider");
        rotationText = container.FindObject("Rotation_Slider")?.GetComponentInChildren<Text>(true);
        if (sliderRotation is not null)
        {
            sliderRotation.MinValue = 0f;
            sliderRotation.MaxValue = 1f;
            // Set silently, then applied once by the direct usedRotation call below. The range is
            // set first so that the stored fraction falls on the right scale.
            sliderRotation.SetValueWithoutNotify(Preferences.GetFloat(RotationKey, DefaultRotation));
            sliderRotation.OnValueChanged.RemoveAllListeners();
            sliderRotation.OnValueChanged.AddListener(usedRotation);
            usedRotation(sliderRotation.Value);
        }
        else
        {
            usedRotation(Preferences.GetFloat(RotationKey, DefaultRotation));
        }

        // Comes before wear() and ArmCaption(), which read the look from PlayerSettings.
        PlayerSettings.LoadAppearance();
        // The menu character is decoration: a piece that cannot be dressed must not keep the title from opening.
        try
        {
            wear();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            Log.Warning("The menu character could not be dressed: " + e.Message);
        }
        ArmCaption();
    }

    /// <summary>The menu character's body, or none in a menu scene without one.</summary>
    public static Character? MenuCharacter() => MenuPlayer()?.Find(CharacterObject)?.GameObject.GetComponent<Character>();

    /// <summary>The menu character's root beside the main camera (the one that carries its pose).</summary>
    public static Transform? MenuPlayer() => MenuControls.ViewPoint(PlayerObject);

    public static void open()
    {
        if (container is null || !container) return;
        container.GameObject.SetActive(true);
        container.Show();
        // A scene without that view point keeps the camera target it had.
        RegisterUI.lerpTo = MenuControls.ViewPoint(RegisterUI.ViewCharacter) ?? RegisterUI.lerpTo;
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
    }

    /// <summary>
    /// The buttons pass the index captured when they were built, which lies inside FACES; any other
    /// caller must keep to that range, as it is not checked here.
    /// </summary>
    public static void usedFace(int i)
    {
        PlayerSettings.face = FaceStyles.FACES[i];
        PlayerSettings.save();
        wear();
    }

    public static void usedHair(int i)
    {
        // Undoes the shift made when the buttons were built: 0 stores -1 for no hair, 1 stores
        // HAIRS[0], 5 stores HAIRS[4].
        PlayerSettings.hair = i == 0 ? -1 : HairStyles.HAIRS[i - 1];
        PlayerSettings.save();
        wear();
    }

    public static void usedSkinColor(int i)
    {
        PlayerSettings.skinColor = i;
        PlayerSettings.save();
        wear();
        // The face pictures take the new skin colour too, so the list matches the character. Tint
        // skips the slots left null when there are fewer faces than buttons.
        Color tint = SkinColor.getColor(SkinColor.Clamp(i));
        foreach (Button? face in buttonFace) Tint(face, tint);
    }

    public static void usedHairColor(int i)
    {
        PlayerSettings.hairColor = i;
        PlayerSettings.save();
        wear();
        Color tint = HairColor.getColor(HairColor.Clamp(i));
        // Starts at 1 so that the no-hair icon in slot 0 keeps its white.
        for (int j = 1; j < buttonHair.Length; j++) Tint(buttonHair[j], tint);
    }

    public static void usedArm()
    {
        PlayerSettings.arm = !PlayerSettings.arm;
        ArmCaption();
        PlayerSettings.save();
        wear();
    }

    private static void ArmCaption()
    {
        if (buttonArm is null || !buttonArm) return;
        MenuControls.SetCaption(buttonArm.GameObject, Texts.Loc(PlayerSettings.arm ? "ARM_LEFT" : "ARM_RIGHT"));
        // Left-handed, the choice away from the usual, shows as the button's selected look.
        if (buttonArm.GameObject.GetComponent<MySelectableButton>() is { } selectable) selectable.IsSelected = PlayerSettings.arm;
    }

    public static void usedHairTab()
    {
        // Panels and tabs are set in pairs, here and in usedSkinTab, so that the visible panel and
        // the lit tab agree.
        SetPanel("Hair_Panel", true);
        SetPanel("Skin_Panel", false);
        TabComponent(buttonHairTab, Texts.Loc("HAIR_TAB"), true);
        TabComponent(buttonSkinTab, Texts.Loc("SKIN_TAB"), false);
    }

    public static void usedSkinTab()
    {
        SetPanel("Skin_Panel", true);
        SetPanel("Hair_Panel", false);
        TabComponent(buttonSkinTab, Texts.Loc("SKIN_TAB"), true);
        TabComponent(buttonHairTab, Texts.Loc("HAIR_TAB"), false);
    }

    /// <summary>A tab's caption; the chosen tab's text takes the strip's highlight colour and the highlight slides to it.</summary>
    public static void TabComponent(Button? button, string text, bool on)
    {
        if (button is null || !button) return;
        Text? label = button.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        ToggleChild? toggle = button.GameObject.GetComponent<ToggleChild>();
        ToggleParent? strip = toggle?.Transform.Parent?.GameObject.GetComponent<ToggleParent>();
        // The highlight is reached from the tab through its parent strip; if any link is missing
        // it is null, and the text turns white even for the chosen tab.
        Image? highlight = strip?.backgroundPivot?.GameObject.GetComponent<Image>();
        if (label is not null)
        {
            label.Value = text;
            label.Color = on && highlight is not null ? highlight.Color.WithAlpha(1f) : new Color(1f, 1f, 1f, 1f);
        }
        // Chosen from code (the screen opening on a tab): the strip takes it as a click would.
        if (on && toggle is not null && strip is not null && strip.Selected != toggle)
        {
            // Skipped when the strip already has this tab selected, so the click is not repeated.
            toggle.toggled = true;
            strip.OnClick(toggle, true);
        }
    }

    /// <summary>Stores the rotation and turns the menu character: 0 faces the camera's side, 1 a full turn on.</summary>
    public static void usedRotation(float value)
    {
        // A value of 0.625 is stored as it is and gives 225 degrees, the caption "Rotation: 225°"
        // and a yaw of 57. The caption rounds down, so 45.36 degrees shows as 45.
        Preferences.SetFloat(RotationKey, value);
        rotation = value * 360f;
        if (rotationText is not null && rotationText)
            rotationText.Value = "Rotation: " + ((int)MathF.Floor(rotation)).ToString(CultureInfo.InvariantCulture) + "°";
        TurnMenuPlayer(rotation);
    }

    public static void TurnMenuPlayer(float degrees)
    {
        // The degrees are subtracted, so a growing slider value lowers the yaw; at 360 it is -78,
        // the same heading as 282.
        if (MenuPlayer() is { } player) player.Rotation = Quaternions.Euler(0f, FacingYaw - degrees, 0f);
    }

    /// <summary>Dresses the menu character in the chosen look and what was last worn in a game.</summary>
    public static void wear()
    {
        Character? character = MenuCharacter();
        if (character is null) return;
        character.face = PlayerSettings.face;
        character.hair = PlayerSettings.hair;
        character.skinColor = PlayerSettings.skinColor;
        character.hairColor = PlayerSettings.hairColor;
        character.arm = PlayerSettings.arm;
        string id = PlayerSettings.id;
        character.shirt = LastWorn("lastShirt_", id);
        character.pants = LastWorn("lastPants_", id);
        character.hat = LastWorn("lastHat_", id);
        character.backpack = LastWorn("lastBackpack_", id);
        character.vest = LastWorn("lastVest_", id);
        character.item = LastWorn("lastItem_", id);
        character.state = Sneaky.expose(Preferences.GetString("lastState_" + id, Sneaky.sneak("")));
        // Must follow the item assignment, as the pose is picked from it. The Animifier sits on
        // the character's parent; without one only the pose is left out.
        if (character.Transform.Parent?.GameObject.GetComponent<Animifier>() is { } pose) pose.stance(PoseFor(character.item));
        character.wear();
    }

    /// <summary>
    /// expose is applied to whatever GetInt returns, so the default has to pass through sneak as
    /// well; with nothing stored the result is then -1, for which PoseFor gives the basic stand.
    /// </summary>
    private static int LastWorn(string key, string id) => Sneaky.expose(Preferences.GetInt(key + id, Sneaky.sneak(-1)));

    /// <summary>The standing pose for the held item.</summary>
    public static string PoseFor(int item)
    {
        // The order decides: these two ids are picked out before the type lookup, so they get the
        // bow pose whatever type the lookup reports, and the flashlight ids are reached only when
        // the item is not a gun.
        if (item is 7004 or 7014) return "standFriendlyBow";
        if (item == -1) return "standIdleBasic";
        if (ItemType.getType(item) == (int)EItemType.gun) return "standFriendlyGun";
        if (item is 8008 or 8001) return "standIdleFlashlight";
        return "standIdleItem";
    }

    private static Text? Title(string name, string key)
    {
        Text? title = MenuControls.Find<Text>(container, name);
        if (title is not null) title.Value = Texts.Loc(key);
        return title;
    }

    private static void SetPanel(string name, bool on)
    {
        if (container?.FindObject(name)?.GetComponent<CanvasGroup>() is not { } group) return;
        group.State(on);
    }

    private static Sprite? Picture(string path)
    {
        if (Resources.Load<Sprite>(path) is { } sprite) return sprite;
        return Resources.Load<Texture2D>(path) is { } texture ? Sprite.Create(texture) : null;
    }

    /// <summary>A copy of the panel's list button under <paramref name="list"/>: its second image shows the picture, the third (an overlay) stays hidden.</summary>
    private static Button? ListButton(Transform? list, Sprite? picture, Color tint, Action onClick)
    {
        GameObject? template = ListTemplate(container);
        // A missing list or template gives no button; the face and hair arrays then hold null,
        // which Tint accepts.
        if (list is null || template is null) return null;
        GameObject copy = EngineObject.Instantiate(template, list);
        copy.Name = ListButtonTemplate;
        copy.SetActive(true);
        Image[] images = copy.GetComponentsInChildren<Image>(true);
        if (images.Length > 1)
        {
            images[1].Sprite = picture;
            images[1].Color = tint;
        }
        if (images.Length > 2) images[2].GameObject.SetActive(false);
        Button? button = copy.GetComponent<Button>();
        if (button is not null)
        {
            // Clears listeners the copy may have brought from the template, so that a press runs
            // only onClick.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => onClick());
        }
        return button;
    }

    /// <summary>The panel's list button template, kept switched off inside the panel.</summary>
    public static GameObject? ListTemplate(PendrovaPanel? panel) =>
        panel?.FindPrefab(ListButtonTemplate) ?? panel?.Transform.Find(ListButtonTemplate)?.GameObject;

    private static void Tint(Button? button, Color tint)
    {
        if (button is null || !button) return;
        Image[] images = button.GameObject.GetComponentsInChildren<Image>(true);
        // Index 1 is the picture, as in ListButton; both places must change together if the
        // template's image order does.
        if (images.Length > 1) images[1].Color = tint;
    }
}
