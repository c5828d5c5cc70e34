/*
 * Drives the appearance menu, the cloth and item previews and the skins chooser through their
 * buttons, sliders and handlers, then reads the outcome from the menu character, the widgets and
 * the stored preferences. The screens keep their state in static members, and a change of looks
 * travels from a button to PlayerSettings, to a preference key holding the player's id and to the
 * character's model or material. Each test gets its own MenuSceneWorld, which has the menu
 * character ready before the body runs and is disposed afterwards.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>The appearance menu, the cloth and face import, the item preview and the skins chooser on the menu character.</summary>
public sealed class CharacterScreensTests : IDisposable
{
    private readonly MenuSceneWorld world = new();

    public void Dispose() => world.Dispose();

    private static float Yaw(Quaternion rotation) => Quaternions.ToEuler(rotation).Y;

    [Fact]
    public void Without_a_stored_rotation_the_slider_starts_at_an_eighth_showing_45_degrees_and_the_character_faces_237()
    {
        TitleUI.usedCharacter();
        world.Host.Step(2);
        Assert.True(CharacterMenuUI.state);
        Assert.Equal(RegisterUI.ViewCharacter, RegisterUI.lerpTo?.GameObject.Name);
        // The slider holds a fraction of a full turn: 0.125 * 360 = 45, the number in the label.
        Assert.Equal(0.125f, CharacterMenuUI.sliderRotation!.Value);
        Assert.Equal("Rotation: 45°", PendrovaManager.GetPanel(CharacterMenuUI.PanelName)!.FindObject("Rotation_Slider")!.GetComponentInChildren<Text>(true)!.Value);
        // The yaw falls as the slider rises: 282 - 45 = 237 here, and 282 - 180 = 102 for the
        // value 0.5 below.
        Assert.Equal(237f, Yaw(CharacterMenuUI.MenuPlayer()!.Rotation), 2);

        // The cloth preview turns the same stored rotation.
        ClothUI.sliderRotation!.Slider!.Value = 0.5f;
        Assert.Equal(0.5f, Preferences.GetFloat(CharacterMenuUI.RotationKey, 0f));
        Assert.Equal(102f, Yaw(CharacterMenuUI.MenuPlayer()!.Rotation), 2);
    }

    [Fact]
    public void A_player_who_never_played_shows_no_clothing_and_stands_in_the_basic_pose()
    {
        Character body = CharacterMenuUI.MenuCharacter()!;
        // -1 marks an empty slot, and an empty hand leads to the same basic pose that PoseFor(-1)
        // gives.
        Assert.Equal((-1, -1, -1, -1, -1, -1), (body.shirt, body.pants, body.hat, body.backpack, body.vest, body.item));
        // The Animifier sits on the parent of the body, so the pose is read one level up.
        Assert.Equal("standIdleBasic", body.Transform.Parent!.GameObject.GetComponent<Animifier>()!.stanceID);
        Assert.Equal((6001, 1000, 1, 2, false), (body.face, body.hair, body.skinColor, body.hairColor, body.arm));
    }

    [Theory]
    [InlineData(-1, "standIdleBasic")]
    [InlineData(7004, "standFriendlyBow")]
    [InlineData(8001, "standIdleFlashlight")]
    [InlineData(14001, "standIdleItem")]
    public void The_pose_follows_the_held_item(int item, string pose) => Assert.Equal(pose, CharacterMenuUI.PoseFor(item));

    [Fact]
    public void The_last_worn_clothing_and_a_gun_dress_the_menu_character()
    {
        string id = PlayerSettings.id;
        // Worn ids are stored in the form Sneaky.sneak gives them, and wear() turns them back:
        // 4003 goes in through sneak and the shirt reads 4003. Writing a plain id here would skip
        // that step.
        Preferences.SetInt("lastShirt_" + id, Sneaky.sneak(4003));
        Preferences.SetInt("lastHat_" + id, Sneaky.sneak(5));
        // Some items have no itemStats, hence the null check; any gun will do, as the pose depends
        // on the type.
        int gun = ItemsLoader.database.Values.First(d => d.itemStats?.itemType == EItemType.gun).id;
        Preferences.SetInt("lastItem_" + id, Sneaky.sneak(gun));
        // The menu character already stands in the scene when these keys are written, so wear() is
        // called to make it read them.
        CharacterMenuUI.wear();
        Character body = CharacterMenuUI.MenuCharacter()!;
        Assert.Equal((4003, 5, gun), (body.shirt, body.hat, body.item));
        Assert.NotNull(body.modelHat);
        Assert.Equal("standFriendlyGun", body.Transform.Parent!.GameObject.GetComponent<Animifier>()!.stanceID);
    }

    [Fact]
    public void Hair_button_0_stores_no_hair_and_the_character_shows_none()
    {
        // Button 0 means no hair and stores -1; button n stores HAIRS[n - 1], so button 3 gives
        // HAIRS[2].
        CharacterMenuUI.buttonHair[0]!.OnClick.Invoke();
        Assert.Equal(-1, PlayerSettings.hair);
        // The fallback of 0 differs from -1, so a key that was never written cannot pass.
        Assert.Equal(-1, Preferences.GetInt("playerSettings_" + PlayerSettings.id + "_Hair", 0));
        Assert.Null(CharacterMenuUI.MenuCharacter()!.modelHair);
        CharacterMenuUI.buttonHair[3]!.OnClick.Invoke();
        Assert.Equal(HairStyles.HAIRS[2], PlayerSettings.hair);
        Assert.NotNull(CharacterMenuUI.MenuCharacter()!.modelHair);
    }

    /// <summary>
    /// Takes the second image found under the button, the one that carries the tint; the order of
    /// images in the button's hierarchy therefore matters.
    /// </summary>
    private static Color Picture(Button? button) => button!.GameObject.GetComponentsInChildren<Image>(true)[1].Color;

    [Fact]
    public void A_skin_colour_retints_every_face_button_and_a_hair_colour_every_hair_button_but_the_one_for_no_hair()
    {
        CharacterMenuUI.usedSkinColor(9);
        Assert.All(CharacterMenuUI.buttonFace, face => Assert.Equal(SkinColor.COLORS[9], Picture(face)));
        Assert.Equal(SkinColor.COLORS[9], CharacterMenuUI.MenuCharacter()!.material!.GetColor(BodyPaint.SkinSlot));

        // Read before the colour changes, because button 0 has to keep this tint while the buttons
        // after it take the new one.
        Color noHair = Picture(CharacterMenuUI.buttonHair[0]);
        CharacterMenuUI.usedHairColor(12);
        Assert.Equal(noHair, Picture(CharacterMenuUI.buttonHair[0]));
        Assert.All(CharacterMenuUI.buttonHair.Skip(1), hair => Assert.Equal(HairColor.COLORS[12], Picture(hair)));
        Assert.Equal(12, Preferences.GetInt("playerSettings_" + PlayerSettings.id + "_HairColor", 0));
    }

    [Fact]
    public void Tapping_the_hand_button_twice_returns_its_caption_and_setting_and_stores_both_times()
    {
        Text caption = CharacterMenuUI.buttonArm!.GameObject.GetComponentInChildren<Text>(true)!;
        Assert.Equal(Texts.Loc("ARM_RIGHT"), caption.Value);
        CharacterMenuUI.buttonArm.OnClick.Invoke();
        // Each read uses the opposite of the expected value as its fallback, 0 for 1 here and 1
        // for 0 below, so a missing key fails both times.
        Assert.Equal((true, Texts.Loc("ARM_LEFT"), 1), (PlayerSettings.arm, caption.Value, Preferences.GetInt("playerSettings_" + PlayerSettings.id + "_Arm", 0)));
        Assert.True(CharacterMenuUI.MenuCharacter()!.arm);
        CharacterMenuUI.buttonArm.OnClick.Invoke();
        Assert.Equal((false, Texts.Loc("ARM_RIGHT"), 0), (PlayerSettings.arm, caption.Value, Preferences.GetInt("playerSettings_" + PlayerSettings.id + "_Arm", 1)));
    }

    [Fact]
    public void The_tabs_switch_between_the_skin_and_hair_lists()
    {
        CanvasGroup hair = PendrovaManager.GetPanel(CharacterMenuUI.PanelName)!.FindObject("Hair_Panel")!.GetComponent<CanvasGroup>()!;
        CanvasGroup skin = PendrovaManager.GetPanel(CharacterMenuUI.PanelName)!.FindObject("Skin_Panel")!.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, 1f), (hair.Alpha, skin.Alpha));
        CharacterMenuUI.buttonHairTab!.OnClick.Invoke();
        Assert.Equal((1f, 0f), (hair.Alpha, skin.Alpha));
        // Alpha alone would hide a page but leave it catching taps, so the shown page must also be
        // interactable and the hidden one must let raycasts through.
        Assert.True(hair.Interactable);
        Assert.False(skin.BlocksRaycasts);
    }

    /// <summary>
    /// Answers at once inside PickImage, so an import has its path before the call returns. A null
    /// path plays the part of a cancelled pick.
    /// </summary>
    private sealed class Gallery(string? path) : IImageGallery
    {
        public void PickImage(string title, string mimeType, Action<string?> onPicked) => onPicked(path);
    }

    private string Image(string name, int size)
    {
        var texture = new Texture2D(size, size);
        // Fills the square row by row, with green cycling through 0 to 254: in a 16 pixel image, i
        // = 17 lands at (1, 1) with green 17.
        for (int i = 0; i < size * size; i++) texture.SetPixel(i % size, i / size, new Color32(200, (byte)(i % 255), 40, 255));
        string path = Path.Combine(world.Data.Root, name);
        File.WriteAllBytes(path, texture.EncodeToPNG());
        return path;
    }

    [Fact]
    public void A_32_pixel_face_is_refused_with_the_notice_and_a_16_pixel_one_is_applied()
    {
        TitleUI.close();
        ClothUI.open();
        Material skin = ClothUI.character!.material!;
        // The cloth preview starts without a face, so an empty face slot after the refused import
        // means that nothing was applied.
        Assert.Equal(-1, ClothUI.character.face);

        ImagePicker.Gallery = new Gallery(Image("big.png", 32));
        ClothUI.ImportFace();
        Assert.Null(skin.GetTexture(BodyPaint.FaceSlot));
        Assert.True(RegisterUI.lastDialog!.IsOpen());
        // The notice's text is read from the dialog's name.
        Assert.Equal("Incorrect texture dimension! (16x16)", RegisterUI.lastDialog.name);

        ImagePicker.Gallery = new Gallery(Image("face.png", 16));
        ClothUI.ImportFace();
        // The material is fetched again, so the check holds whether the import changes the old
        // material or puts in a new one.
        Texture? face = ClothUI.character.material!.GetTexture(BodyPaint.FaceSlot);
        Assert.Equal((16, 16), (face!.Width, face.Height));
    }

    [Fact]
    public void A_large_body_image_is_applied_without_a_size_check_and_reset_or_a_cancelled_pick_behave()
    {
        TitleUI.close();
        ClothUI.open();
        // The cancelled pick comes first, while the slot is still empty, so a texture found there
        // could only come from that pick.
        ImagePicker.Gallery = new Gallery(null);
        ClothUI.ImportBody();
        Assert.Null(ClothUI.character!.material!.GetTexture(BodyPaint.MaskSlot));

        ImagePicker.Gallery = new Gallery(Image("body.png", 1024));
        ClothUI.ImportBody();
        Assert.Equal(1024, ClothUI.character.material!.GetTexture(BodyPaint.MaskSlot)!.Width);

        PendrovaManager.GetPanel(ClothUI.PanelName)!.FindObject("Reset_Button")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Null(ClothUI.character.material!.GetTexture(BodyPaint.MaskSlot));
    }

    [Fact]
    public void The_item_preview_lists_every_item_as_id_and_name_and_turns_its_pivot()
    {
        Assert.Equal(ItemsLoader.database.Count, ItemUI.items.Length);
        int bow = Array.FindIndex(ItemUI.items, d => d.id == 7004);
        // The dropdown options run parallel to ItemUI.items, so an index found in one is valid in
        // the other.
        Assert.Equal("7004 - " + ItemName.getName(7004), ItemUI.itemDropdown!.Dropdown!.Options[bow].Text);

        ItemUI.sliderRotation!.Slider!.Value = 0.5f;
        // Angles above 180 are brought down by a full turn, so 280 compares as -80.
        Assert.Equal(-80f, Quaternions.ToEuler(ItemUI.weaponPivot!.LocalRotation).Y is var y && y > 180f ? y - 360f : y, 2);
    }

    [Fact]
    public void A_held_item_shows_its_statistics_and_its_view_model_and_one_without_shows_its_item_turned_over()
    {
        int bow = Array.FindIndex(ItemUI.items, d => d.id == 7004);
        ItemUI.itemDropdown!.value = bow;
        Assert.Contains("\"damage\":", ItemUI.itemText!.text, StringComparison.Ordinal);
        // The statistics are JSON with the braces taken off, which is why the quoted names remain.
        Assert.DoesNotContain("{", ItemUI.itemText.text, StringComparison.Ordinal);
        Assert.Contains("Item type: 7\n\n" + ItemDescription.getDescription(7004, "") + "\n", ItemUI.itemText.text, StringComparison.Ordinal);
        GameObject model = ItemUI.previewItem!;
        Assert.Equal(ItemUI.weaponPivot, model.Transform.Parent);
        // The preview model must carry no Useable, or the item's own behaviour would come along
        // with its looks.
        Assert.Empty(model.GetComponentsInChildren<Useable>(true));

        // Picks an item that has no view model but does have an item model, the case in which the
        // preview falls back to the latter.
        int plain = Array.FindIndex(ItemUI.items, d => d.viewmodel is null && d.item is not null);
        ItemUI.itemDropdown.value = plain;
        // The replaced model is gone after the next frame; a destroyed object then tests as false.
        world.Host.Step();
        Assert.False(model);
        Assert.StartsWith("Item type: ", ItemUI.itemText.text, StringComparison.Ordinal);
        Vector3 euler = Quaternions.ToEuler(ItemUI.previewItem!.Transform.LocalRotation);
        // A tilt of -90 and one of 270 are the same, so negative angles are raised by 360 before
        // comparing.
        Assert.Equal(270f, euler.X < 0 ? euler.X + 360f : euler.X, 1);
    }

    [Fact]
    public void The_skins_menu_says_item_skins_are_not_ready_and_opens_the_cloth_preview()
    {
        PendrovaManager.GetPanel(PlayUI.PanelName)!.FindObject("SkinsMenu_Button")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(PlayUI.state);
        SkinsUI.usedItem();
        Assert.Equal("Under development!", RegisterUI.lastDialog!.name);
        // Runs 0.6 seconds past the timeout so that the notice has closed, while the chooser under
        // it must still be open.
        world.Host.StepSeconds(RegisterUI.ERROR_TIMEOUT + 0.6);
        Assert.False(RegisterUI.lastDialog.IsOpen());
        Assert.True(SkinsUI.window!.IsActive());
        SkinsUI.usedCloth();
        Assert.True(ClothUI.state);
        Assert.Null(CharacterMenuUI.MenuCharacter()!.material!.GetTexture(BodyPaint.FaceSlot));
    }
}
