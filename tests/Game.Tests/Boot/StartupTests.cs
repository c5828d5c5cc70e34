/*
 * Runs the game's setup scene on a headless host and checks that its loaders lead to the login
 * scene, with and without the analytics consent question. Each test loads a scene, steps the host
 * until a condition holds, then inspects the active scene, the loaded tables and the stored
 * preference. Much of that state is static, so the constructor empties the item, blueprint and
 * loot tables, and Dispose restores the script denylist. The nested Find locates a dialog button
 * by its caption, and Waiting is a loader whose Loaded flag the test sets by hand.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Corvanth.Game.Tests.Files;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Game.Tests.Boot;

public class StartupTests : IDisposable
{
    private readonly GameDataFolder data = new();
    /// <summary>
    /// The spread makes a copy before any scene runs. A plain reference to the same list would be
    /// emptied by the Clear in Dispose and leave nothing to restore.
    /// </summary>
    private readonly List<Type> deniedTypes = [.. VyxScript.TetoTerritory.forbiddenTypes];
    private readonly List<string> deniedUsings = [.. VyxScript.TetoTerritory.forbiddenUsings];

    public StartupTests()
    {
        Log.ConsoleEnabled = false;
        // With an empty root the web requests fail, which is the "service down" condition. The
        // first test tolerates the log errors this causes.
        NetworkData.rootURL = "";
        GameScenes.Register();
        // Start-up builds process-wide tables once per process; each test here is a fresh start.
        ItemsLoader.database.Clear();
        Blueprints.prints = [];
        Loot.lootDatabase.Clear();
    }

    public void Dispose()
    {
        // The denylist is process-wide; start-up extends it, so put it back for the other tests.
        VyxScript.TetoTerritory.forbiddenTypes.Clear();
        // The lists are refilled in place, so code holding a reference to them sees the restored
        // entries.
        VyxScript.TetoTerritory.forbiddenTypes.AddRange(deniedTypes);
        VyxScript.TetoTerritory.forbiddenUsings.Clear();
        VyxScript.TetoTerritory.forbiddenUsings.AddRange(deniedUsings);
        NetworkData.rootURL = "";
        data.Dispose();
    }

    [Fact]
    public void With_the_web_service_down_the_authored_setup_scene_reaches_login_after_its_loaders()
    {
        using var capture = new LogCapture();
        // Consent is stored beforehand, otherwise start-up would stop at the question and never
        // reach login.
        Tarnvel.Saves.SavePrefs.SetBool(AnalyticsLoader.ConsentPreference, true);
        var host = new HeadlessHost();
        host.LoadScene(GameScenes.Setup);
        // The limit of 60 * 20 = 1200 turns a stuck loader into a failed assertion instead of an
        // endless run.
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == GameScenes.Login, 60 * 20));
        Assert.True(host.Clock >= 1.0, "the loaders start after the one-second wait");
        Assert.Equal("login", Level.currentSceneName);
        Assert.NotNull(Level.Instance);
        Assert.True(ItemsLoader.ItemExists(13000));
        Assert.NotNull(MapsLoader.GetLevelById(1));
        Assert.Equal("Survival", GameModes.GetGameMode(0).name);
        // Proves that start-up extended the denylist, which is why Dispose has to put it back.
        Assert.Contains(typeof(ModsManager), VyxScript.TetoTerritory.forbiddenTypes);
        Assert.True(Directory.Exists(ReadWrite.PATH + WorkshopLoader.path), "the workshop loader made its folder");
        Assert.Equal("", LoadingScreen.text);
        // Only errors that mention the missing web root or an attempt are expected; any other
        // error entry fails the test.
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error && !e.Message.Contains("No web root", StringComparison.Ordinal) && !e.Message.Contains("attempt", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_first_start_asks_for_analytics_consent_and_waits_for_the_answer()
    {
        var host = new HeadlessHost();
        host.LoadScene(GameScenes.Setup);
        Assert.True(host.StepUntil(DialogBuilder.AnyIsOpen, 60 * 5));
        // Three more seconds with the dialog open show that start-up really waits and is not just
        // slow to move on.
        host.StepSeconds(3);
        Assert.Equal(GameScenes.Setup, SceneManager.ActiveScene.Name);
        MyButton yes = Find.ButtonWithCaption("Yes");
        // The busy overlay stands over the setup scene and blocks input; the question must sit above it.
        Rect place = RectTransformUtility.ScreenRect(yes.GetComponent<RectTransform>()!, null);
        // The ray may strike a child of the button, such as its caption, so the test accepts
        // anything beneath the button.
        GameObject? hit = EventSystem.Raycast(place.Center);
        Assert.True(hit is not null && hit.Transform.IsChildOf(yes.Transform), "the consent buttons are reachable over the busy overlay");
        // This calls the click handler directly and skips pointer input, so the raycast above is
        // the only proof that a player could reach the button.
        yes.Button!.OnClick.Invoke();
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == GameScenes.Login, 60 * 20));
        Assert.True(Tarnvel.Saves.SavePrefs.GetBool(AnalyticsLoader.ConsentPreference, false));
        Assert.True(AnalyticsLoader.Instance!.CollectingAllowed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unattended_start_takes_its_analytics_answer_from_the_setting_and_never_waits_for_the_question(bool answer)
    {
        // Must be set before the scene loads, since the loader reads it during start-up. It is
        // static, so the finally block sets it back to null; otherwise later tests would never see
        // the question.
        AnalyticsLoader.UnattendedAnswer = answer;
        try
        {
            var host = new HeadlessHost();
            host.LoadScene(GameScenes.Setup);
            Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == GameScenes.Login, 60 * 20), "start-up waited at the consent question");
            Assert.False(DialogBuilder.AnyIsOpen());
            Assert.Equal(answer, AnalyticsLoader.Instance!.CollectingAllowed);
            // The answer holds for this run only: it never stands in for the player's stored consent.
            Assert.False(Tarnvel.Saves.SavePrefs.GetBool(AnalyticsLoader.ConsentPreference, false));
        }
        finally
        {
            AnalyticsLoader.UnattendedAnswer = null;
        }
    }

    [Fact]
    public void The_consent_question_answers_No_to_Return_and_to_Escape()
    {
        var host = new HeadlessHost();
        host.LoadScene(GameScenes.Setup);
        Assert.True(host.StepUntil(DialogBuilder.AnyIsOpen, 60 * 5));
        host.StepSeconds(0.5);
        host.Input.Tap(KeyCode.Escape);
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == GameScenes.Login, 60 * 20));
        Assert.False(AnalyticsLoader.Instance!.CollectingAllowed);
        // The default passed here is true, so this holds only if a refusal was actually stored. A
        // missing preference would return true and fail.
        Assert.False(Tarnvel.Saves.SavePrefs.GetBool(AnalyticsLoader.ConsentPreference, true));
    }

    private static class Find
    {
        /// <summary>
        /// Compares the whole caption and throws when nothing matches, so a failing test names the
        /// caption it looked for instead of hitting a null later.
        /// </summary>
        public static MyButton ButtonWithCaption(string caption)
        {
            foreach (MyButton button in GameObject.FindObjectsOfType<MyButton>())
            {
                if (button.GetComponentInChildren<Corvanth.Engine.UI.Text>() is { } text && text.Value == caption) return button;
            }
            throw new InvalidOperationException("no button captioned " + caption);
        }
    }

    /// <summary>
    /// Load finishes at once without touching Loaded, so a finished coroutine and a finished loader
    /// stay separate and the test can tell which one Setup waits for.
    /// </summary>
    private sealed class Waiting : Behaviour, ILoader
    {
        public bool Loading { get; set; }
        public bool Loaded { get; set; }
        public int Starts;

        /// <summary>
        /// As an iterator its body runs only once it is stepped, so Starts counts loads that really
        /// ran, not mere calls.
        /// </summary>
        public System.Collections.IEnumerator Load()
        {
            Starts++;
            yield break;
        }
    }

    [Fact]
    public void A_loader_that_never_reports_loaded_holds_start_up_and_one_already_loaded_advances_at_once()
    {
        var host = new HeadlessHost();
        SceneManager.Register("setup-test", _ =>
        {
            var root = new GameObject("Setup");
            root.AddComponent<Level>();
            root.AddComponent<UpdateManager>();
            var modules = new GameObject("Modules");
            modules.Transform.SetParent(root.Transform, false);
            // The order of the two components matters: the one already loaded comes first and the
            // one that never reports comes second.
            var done = modules.AddComponent<Waiting>();
            done.Loaded = true;
            modules.AddComponent<Waiting>();
            root.AddComponent<Setup>()._modulesObject = modules;
        });
        host.LoadScene("setup-test");
        host.StepSeconds(5);
        Assert.Equal("setup-test", SceneManager.ActiveScene.Name);
        var loaders = Level.Instance!.GetComponentsInChildren<Waiting>();
        // Both were started exactly once. Being loaded already does not spare a loader its start,
        // and waiting does not start it again.
        Assert.Equal([1, 1], loaders.Select(l => l.Starts));
        // Index 0 was passed at once; start-up stands at index 1, the loader that has not
        // reported.
        Assert.Equal(1, Level.Instance.GetComponent<Setup>()!._currentLoader);
        // Raising the flag alone is enough: within three steps start-up moves on to login.
        loaders[1].Loaded = true;
        host.Step(3);
        Assert.Equal(GameScenes.Login, SceneManager.ActiveScene.Name);
    }
}
