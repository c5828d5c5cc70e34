/*
 * Checks that the appearance menu's tab strip and hand button show the state behind them. Both
 * tests open the menu with TitleUI.usedCharacter and step some frames before reading widgets;
 * ToggleParent holds the chosen tab and moves the highlight, while the buttons change the page and
 * PlayerSettings.arm.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>The appearance menu's tab strip and its hand button: the highlight follows the chosen tab, left-handed shows selected.</summary>
public sealed class CharacterTabsTests : IDisposable
{
    private readonly MenuSceneWorld world = new();

    public void Dispose() => world.Dispose();

    private static PendrovaPanel Panel => PendrovaManager.GetPanel(CharacterMenuUI.PanelName)!;

    [Fact]
    public void The_strip_starts_on_skin_and_slides_its_highlight_to_hair_when_that_tab_is_clicked()
    {
        TitleUI.usedCharacter();
        world.Host.Step(3);
        ToggleParent strip = Panel.FindObject("Skin_Button")!.Transform.Parent!.GameObject.GetComponent<ToggleParent>()!;
        ToggleChild skin = CharacterMenuUI.buttonSkinTab!.GameObject.GetComponent<ToggleChild>()!;
        ToggleChild hair = CharacterMenuUI.buttonHairTab!.GameObject.GetComponent<ToggleChild>()!;
        // The order counts too: skin first, then hair.
        Assert.Equal([skin, hair], strip.Toggles);
        Assert.Same(skin, strip.Selected);
        Assert.Equal(skin.Transform.Position, strip.backgroundPivot!.Position);

        // As a pointer would: down and up over the tab, whose button switches the page.
        hair.OnPointerEnter(null!);
        hair.OnPointerDown(null!);
        hair.OnPointerUp(null!);
        // The pointer calls go to the ToggleChild alone, so the button is pressed separately to
        // bring up the hair page.
        CharacterMenuUI.buttonHairTab.Press();
        // The positions are compared exactly, so the slide needs enough frames to finish.
        world.Host.Step(30);

        Assert.Same(hair, strip.Selected);
        Assert.True(hair.toggled);
        Assert.False(skin.toggled);
        Assert.Equal(hair.Transform.Position, strip.backgroundPivot.Position);
        Assert.True(Panel.FindObject("Hair_Panel")!.ActiveSelf);
    }

    [Fact]
    public void The_hand_button_shows_selected_while_the_character_is_left_handed()
    {
        TitleUI.usedCharacter();
        world.Host.Step(2);
        MySelectableButton hand = CharacterMenuUI.buttonArm!.GameObject.GetComponent<MySelectableButton>()!;
        // The test compares against the value found here, so it works from either starting hand.
        bool before = PlayerSettings.arm;
        Assert.Equal(before, hand.IsSelected);
        CharacterMenuUI.buttonArm.Press();
        world.Host.Step();
        Assert.Equal(!before, PlayerSettings.arm);
        Assert.Equal(PlayerSettings.arm, hand.IsSelected);
    }
}
