/*
 * Checks from a script's side that an editable map on disk stays as it was, whether script lines
 * name the editor's file actions or reach them through game code. The constructor puts one map
 * into MapsLoader.levels, writes its folder and selects it in EditorPanel; the tests then run
 * lines against root and finish the scripted part with AssertMapUntouched. The map list and the
 * selected id are static, so Dispose must reset them before another test builds its own map.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using DenylistFixtures;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>The map menu's file actions (delete, icon, record, create, export) from a script: refused by name and by any other route.</summary>
public sealed class ScriptMapReachTests : IDisposable
{
    /// <summary>
    /// Runs once, before the first instance exists, so Snoop's assembly is registered by the time
    /// an engine runs a line.
    /// </summary>
    static ScriptMapReachTests()
    {
        ScriptModules.Register(typeof(Snoop).Assembly);
    }

    private readonly HeadlessHost host = new();
    private readonly GameDataFolder data = new();
    private readonly LogCapture log = new();
    private readonly ScriptEngine engine = new();
    private readonly Snoop snoop = new();
    private readonly ScriptContext root;
    private readonly LevelInfo map;
    /// <summary>
    /// An image path outside the map's folder, used as the icon source. Had SetIcon worked, the
    /// copy would show up as an icon* file beside Level.json.
    /// </summary>
    private readonly string secret;

    public ScriptMapReachTests()
    {
        Log.ConsoleEnabled = false;
        root = new ScriptContext(new ScriptDenylistTests.Holder(snoop), engine);
        // The list is static and may hold maps from elsewhere; Assert.Single later depends on
        // starting from none.
        MapsLoader.levels.Clear();
        map = new LevelInfo("Bridge", false, false) { id = 11, isEditable = true, saveVersion = 1 };
        MapsLoader.levels.Add(map);
        Directory.CreateDirectory(map.Path);
        File.WriteAllText(Path.Combine(map.Path, "Level.json"), "{}");
        EditorPanel.currentEditorMapId = map.id;
        secret = Path.Combine(data.Root, "secret.png");
        File.WriteAllText(secret, "not for the map");
    }

    public void Dispose()
    {
        DialogBuilder.Close(false);
        MapsLoader.levels.Clear();
        EditorPanel.currentEditorMapId = -1;
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Puts the using line first so that EditorPanel resolves by its short name, and returns the
    /// error text for an exact comparison.
    /// </summary>
    private string Fails(params string[] lines) =>
        Assert.Throws<ScriptException>(() => engine.Run(["using Tarnvel", .. lines], root)).Message;

    /// <summary>
    /// SECRET is a marker: this data is static, while the real path exists once an instance has its
    /// data folder.
    /// </summary>
    public static TheoryData<string, string> Named => new()
    {
        { "call EditorPanel.DeleteCurrent()", "DeleteCurrent" },
        { "call EditorPanel.SetIcon(\"SECRET\")", "SetIcon" },
        { "call EditorPanel.SaveLevelInfo()", "SaveLevelInfo" },
        { "call EditorPanel.Create(\"Planted\", 1)", "Create" },
        { "call EditorPanel.Export()", "Export" },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void A_script_that_opens_the_map_menu_cannot_call_its_file_actions(string line, string member)
    {
        // The message names the member on the second line, so opening the menu on the first line
        // must have succeeded. Backslashes are doubled because the path goes inside a script text
        // literal.
        Assert.Equal($"Not allowed in scripts: Tarnvel.EditorPanel.{member} writes or deletes stored data",
            Fails("call EditorPanel.OpenEditorPanel()", line.Replace("SECRET", secret.Replace("\\", "\\\\"), StringComparison.Ordinal)));
        AssertMapUntouched();
    }

    [Fact]
    public void A_script_that_clicks_through_to_the_actions_is_refused_while_it_runs_and_the_player_still_may()
    {
        // As a button's click would: game code calling the actions, run from the script.
        snoop.mine = () =>
        {
            EditorPanel.SetIcon(secret);
            EditorPanel.Create("Planted", 1);
            EditorPanel.DeleteCurrent();
        };
        // This run has to return without an exception: the refusals show as a logged warning and
        // an unchanged map.
        engine.Run(["call snoop.Run(snoop.mine)"], root);
        AssertMapUntouched();
        Assert.True(log.Contains("scripts may not change map files", LogLevel.Warning));

        // The same actions outside any script are the player's.
        Assert.True(EditorPanel.DeleteCurrent());
        // The folder does go away here, which proves that the map was deletable and that the
        // script was what held the earlier call back.
        Assert.False(Directory.Exists(map.Path));
    }

    private void AssertMapUntouched()
    {
        Assert.True(File.Exists(Path.Combine(map.Path, "Level.json")));
        Assert.Empty(Directory.GetFiles(map.Path, "icon*"));
        Assert.Contains(map, MapsLoader.levels);
        Assert.Single(MapsLoader.levels);
    }
}
