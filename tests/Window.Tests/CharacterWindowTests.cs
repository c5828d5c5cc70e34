/*
 * Plays a scripted visit to two game screens, then checks what they held and drew. ValleyGame runs
 * the Tour behaviour, whose timed steps dress the player, read the character screen, raise two
 * skills, read the skills screen and quit. Values are copied into Seen while each screen is up,
 * and setting Shot names the picture wanted at that point. The test method compares Seen and the
 * pictures once the run is over.
 */
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>The character screen with a dressed body and the skills screen over the Valley played offline, a picture each in one run.</summary>
public sealed class CharacterWindowTests : IDisposable
{
    private readonly ValleyGame game = new();

    private const int Shirt = 4003, Pants = 5002, Vest = 3001, Hat = 2, Backpack = 2005;

    /// <summary>Dresses the local player through the host's clothing, which takes each piece out of the grid.</summary>
    private static void Dress()
    {
        ValleyGame.LoadItems();
        Inventory grid = Player.inventory!;
        grid.resize(5, 3, 40000);
        Clothes worn = Player.clothes!;
        // Each piece enters the grid just before it is worn, since the change takes it from there;
        // the grid need not hold all five together.
        foreach ((int id, Action<int> change) in new (int, Action<int>)[] { (Shirt, worn.changeShirt), (Pants, worn.changePants), (Vest, worn.changeVest), (Hat, worn.changeHat), (Backpack, worn.changeBackpack) })
        {
            grid.tryAddItem(id, 1, ItemState.getState(id));
            change(id);
        }
        // The angle goes into the stored preference before the screen opens and onto the slider
        // after, so both agree on 0.2; Dispose deletes the stored key.
        Preferences.SetFloat(CharacterUI.RotationKey, 0.2f);
        InventoryUI.open();
        CharacterUI.sliderRotation!.Value = 0.2f;
    }

    /// <summary>
    /// xunit calls this after the test even when a check failed, so the open screen and the stored
    /// angle do not reach the next test.
    /// </summary>
    public void Dispose()
    {
        InventoryUI.close();
        game.Dispose();
        Preferences.DeleteKey(CharacterUI.RotationKey);
    }

    private sealed class Seen
    {
        public int shirt, pants, vest, hat, backpack;
        public string pose = "", title = "", cost = "";
        public bool skills;
    }

    private sealed class Tour : Behaviour, IPictureTaker
    {
        public Seen seen = new();
        public string? Shot { get; set; }
        private TourSteps? steps;

        /// <summary>
        /// The steps are built on the first frame and kept, so later frames advance the same
        /// sequence instead of starting it again.
        /// </summary>
        protected override void Update() => (steps ??= Steps()).Update();

        // The dressed body is given a second and a half to load its clothes and pose, the skills screen a second.
        private TourSteps Steps() => new TourSteps()
            .Then(0, Dress)
            .Then(1.5, () =>
            {
                Character body = CharacterUI.character!;
                seen.shirt = body.shirt;
                seen.pants = body.pants;
                seen.vest = body.vest;
                seen.hat = body.hat;
                seen.backpack = body.backpack;
                seen.pose = CharacterUI.pose;
                Shot = "character-screen.png";
            })
            .Then(0, () =>
            {
                // The checks rest on these values: 140 appears in the title, and Crafting at level
                // 2 makes its cost read "Max Level".
                Player.skills!.experience = 140;
                Player.skills.tellLevel(Skills.Endurance, 2);
                Player.skills.tellLevel(Skills.Crafting, 2);
                Player.skills.tellExperience(140);
                InventoryUI.usedSkills();
            })
            .Then(1, () =>
            {
                seen.skills = SkillsUI.state && !CharacterUI.state;
                seen.title = SkillsUI.title!.Value;
                seen.cost = SkillsUI.skills[Skills.Crafting]!.Transform.Find("Cost_Text")!.GameObject.GetComponent<Text>()!.Value;
                Shot = "skills-screen.png";
            })
            .Then(0, EngineLoop.Quit);
    }

    [Fact]
    public void The_character_screen_shows_the_dressed_body_and_the_skills_screen_its_rows()
    {
        EngineLoop.Reset();
        // Pictures left by an earlier run would satisfy the checks below even if this run drew
        // nothing; deleting a file that is not there is no error.
        foreach (string name in new[] { "character-screen.png", "skills-screen.png" })
            File.Delete(Path.Combine(WindowRun.ScreenshotFolder, name));
        Tour tour = game.Tour<Tour>("character-window", 1200);
        Seen seen = tour.seen;

        Assert.Equal((Shirt, Pants, Vest, Hat, Backpack), (seen.shirt, seen.pants, seen.vest, seen.hat, seen.backpack));
        Assert.Equal("standIdleBasic", seen.pose);
        Texture2D character = WindowRun.Picture("character-screen.png");
        Assert.True(WindowRun.Colourful(character, CharacterUI.view!.GameObject, 3) > 8000, "the preview draws the body");

        Texture2D skills = WindowRun.Picture("skills-screen.png");
        Assert.True(seen.skills);
        Assert.Equal(("Experience: 140", "Max Level"), (seen.title, seen.cost));
        Assert.True(WindowRun.Colourful(skills, SkillsUI.box!.GameObject, 3) > 5000, "the skill rows draw");
    }
}
