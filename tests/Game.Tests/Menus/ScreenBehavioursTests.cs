/*
 * Checks that the authored screens carry their small behaviours and that these are wired to the
 * right children. The title and loading panels are instantiated straight from the resources, and
 * the seasonal dates are read from the menu's scene file. No scene is loaded and no frame is
 * stepped, so the tests look at the wiring and the date rule, not at the running animation.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Menus;

/// <summary>
/// The small screen behaviours where the authored screens carry them: the title's pulsing name and
/// hover entries, the loading screen's slideshow and the menu's winter guest (the login's spinner and
/// error line are with the login screen's tests).
/// </summary>
public sealed class ScreenBehavioursTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ScreenBehavioursTests()
    {
        Log.ConsoleEnabled = false;
        UIWorld.UseRepositoryContent();
    }

    /// <summary>
    /// The scene registrations are kept through the reset, as this class does not register the
    /// scenes itself.
    /// </summary>
    public void Dispose() => EngineLoop.Reset(keepSceneRegistrations: true);

    /// <summary>
    /// The path runs from the root with slashes between child names. The ! marks check nothing at
    /// run time: a wrong path throws here, while a missing component comes back as null.
    /// </summary>
    private static T Component<T>(GameObject root, string path) where T : Component => root.Transform.Find(path)!.GameObject.GetComponent<T>()!;

    [Fact]
    public void The_titles_name_pulses_and_each_entry_has_its_hover_fade_and_caption()
    {
        GameObject title = EngineObject.Instantiate(Resources.Load<GameObject>("ui/components/panels/Title_Panel")!);
        Assert.NotNull(title.Transform.Find("Game_Title")!.GameObject.GetComponent<Splasher>());
        foreach (string entry in new[] { "Play_Button", "Character_Button", "Configure_Button", "Mods_Button", "Quit_Button" })
        {
            TextFlowAndFade hover = Component<TextFlowAndFade>(title, entry);
            // Assert.Same compares references, so each entry has to point at its own hover image
            // and caption. A link to another entry's child fails even if the two look alike.
            Assert.Same(Component<Image>(title, entry + "/hover"), hover._fadeImage);
            Assert.Same(Component<Text>(title, entry + "/Text"), hover._titleText);
        }
    }

    [Fact]
    public void The_loading_screen_turns_through_its_three_backdrops()
    {
        GameObject loading = EngineObject.Instantiate(Resources.Load<GameObject>("ui/components/panels/LoadingScreen")!);
        ImageTransition slides = Component<ImageTransition>(loading, "backgrounds");
        // The order of the backdrops is compared too, not only which ones there are.
        Assert.Equal(["backdrop", "backdrop_dusk", "backdrop_forest"], slides.m_Sprites.Select(s => s.Name));
        Assert.Same(Component<Image>(loading, "backgrounds/Art"), slides.m_FirstImage);
        Assert.NotNull(slides.m_SecondImage!.GetComponent<CanvasGroup>());
    }

    /// <summary>
    /// The 24th and the 31st are inside the range, the 19th is before it, and 2 January shows that
    /// it does not run on into the new year.
    /// </summary>
    [Theory]
    [InlineData(12, 24, true)]
    [InlineData(12, 31, true)]
    [InlineData(12, 19, false)]
    [InlineData(1, 2, false)]
    public void The_menus_snowman_stands_by_the_fire_only_in_late_december(int month, int day, bool shown)
    {
        var file = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(EnginePaths.ContentRoot, "scenes", "menu.scene.json")));
        // Single fails unless exactly one object is named Seasonal. The fields are taken from its
        // first component, so putting another component before it in the scene breaks this lookup.
        var authored = file["objects"]!.Single(o => (string?)o["name"] == "Seasonal")["components"]![0]!["fields"]!;
        var season = new GameObject("Seasonal").AddComponent<ShowOnlyForRegion>();
        season.isRegional = (bool)authored["isRegional"]!;
        (season.m_FromDay, season.m_ToDay, season.m_OfMonth) = ((int)authored["m_FromDay"]!, (int)authored["m_ToDay"]!, (int)authored["m_OfMonth"]!);
        // The date is passed in, so the result does not depend on the day the test runs. Noon
        // keeps the calendar day the same for time zone shifts of less than twelve hours.
        Assert.Equal(shown, season.IsShown("EN", new DateTime(2026, month, day, 12, 0, 0, DateTimeKind.Utc)));
    }
}
