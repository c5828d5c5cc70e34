/*
 * Checks how the menu answers the pointer and a chosen appearance tab, using the class's Menu
 * set-up to reach the screens. The hover test runs through WindowRun.Play with a WindowScript that
 * the test and PictureLater share: the test's action sets the pointer, then PictureLater asks for
 * the picture and quits the loop. The tab test needs no pointer and goes through Shot.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The screens' small behaviours in the menu's window: an entry under the pointer, the winter guest, the appearance tabs.</summary>
public sealed partial class MenuWindowTests
{
    [Fact]
    public void Under_the_pointer_a_title_entry_brightens_and_its_caption_steps_aside()
    {
        Vector2Holder start = new();
        var script = new WindowScript();
        // Comes before Play, so that the picture asserted afterwards has to be this run's own.
        WindowRun.Forget(["menu-hover.png"]);
        WindowRun.Play("menu-hover", _ => Menu(() =>
        {
            GameObject play = PendrovaManager.GetPanel(TitleUI.TitlePanel)!.FindObject("Play_Button")!;
            // The caption's resting place is read before the pointer is set, since the hover moves
            // it.
            start.Value = ((RectTransform)play.Transform.Find("Text")!).AnchoredPosition;
            script.Pointer = RectTransformUtility.ScreenRect((RectTransform)play.Transform, null).Center;
            start.Ready = true;
            play.AddComponent<PictureLater>().script = script;
        }), script, maxFrames: 90);
        Assert.NotNull(WindowRun.Picture("menu-hover.png"));
        GameObject entry = PendrovaManager.GetPanel(TitleUI.TitlePanel)!.FindObject("Play_Button")!;
        Assert.True(start.Ready);
        Assert.True(entry.Transform.Find("hover")!.GameObject.GetComponent<Image>()!.Color.A > 0.05f, "the entry brightens");
        Assert.True(((RectTransform)entry.Transform.Find("Text")!).AnchoredPosition.X > start.Value.X + 5f, "the caption steps aside");
        GameObject snowman = GameObject.Find("Seasonal")!.Transform.Find("Snowman")!.GameObject;
        // The expected value comes from the component's own rule for today's date and language, so
        // the test holds in any season.
        Assert.Equal(GameObject.Find("Seasonal")!.GetComponent<ShowOnlyForRegion>()!.IsShown(Texts.CurrentLanguage, DateTime.UtcNow), snowman.ActiveSelf);
    }

    [Fact]
    public void The_appearance_menu_tints_the_chosen_tab()
    {
        // Taken once the tab's background has had its slide to the chosen tab.
        Texture2D shot = Shot("menu-character-tabs", _ => Menu(() =>
        {
            TitleUI.usedCharacter();
            CharacterMenuUI.usedHairTab();
        }), "menu-character-tabs.png");
        ToggleParent strip = CharacterMenuUI.buttonHairTab!.Transform.Parent!.GameObject.GetComponent<ToggleParent>()!;
        Assert.Same(CharacterMenuUI.buttonHairTab.GameObject.GetComponent<ToggleChild>(), strip.Selected);
        // Compared without tolerance: the pivot must have landed on the tab, not merely be near
        // it.
        Assert.Equal(CharacterMenuUI.buttonHairTab.Transform.Position, strip.backgroundPivot!.Position);
        Assert.NotNull(shot);
    }

    /// <summary>Asks for the picture once the hover has had its time (its fade and the caption's step take a fifth of a second), then ends the run.</summary>
    private sealed class PictureLater : Behaviour
    {
        public WindowScript? script;
        /// <summary>
        /// The condition is constantly true, so only the 0.6 seconds of settling hold the picture
        /// back.
        /// </summary>
        private readonly SettledWait hovered = new(() => true, 0.6, 5);
        /// <summary>
        /// Stays -1 until the picture has been asked for, which also keeps it from being asked for
        /// twice.
        /// </summary>
        private int shotFrame = -1;

        protected override void Update()
        {
            if (shotFrame < 0 && hovered.Settled() && script is not null)
            {
                script.Shot = "menu-hover.png";
                shotFrame = Time.FrameCount;
            }
            // Leaves the loop three more frames to take the picture: asked for on frame 40, it
            // quits on frame 43.
            if (shotFrame >= 0 && Time.FrameCount - shotFrame >= 3) EngineLoop.Quit();
        }
    }

    private sealed class Vector2Holder
    {
        public System.Numerics.Vector2 Value;
        public bool Ready;
    }
}
