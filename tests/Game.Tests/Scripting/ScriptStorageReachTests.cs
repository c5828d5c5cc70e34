/*
 * Runs short scripts that try to change or delete stored data and checks that each one fails with
 * an exact message. The constructor builds one engine and a root context around a Snoop object,
 * Writers supplies the scripts, and Fails runs them and hands back the exception text. The theory
 * stores a save value and a preference first, then reads both back after the refusal, so a script
 * that failed only after doing damage would still be caught.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using DenylistFixtures;
using Tarnvel.Saves;
using VyxScript;

namespace Corvanth.Game.Tests.Scripting;

/// <summary>What a script may do to stored data: nothing that writes or deletes it, by any route.</summary>
public sealed class ScriptStorageReachTests : IDisposable
{
    /// <summary>
    /// Registration happens once per process, before the first instance is made, because the module
    /// list is static and not tied to one engine.
    /// </summary>
    static ScriptStorageReachTests()
    {
        ScriptModules.Register(typeof(Snoop).Assembly);
    }

    private readonly GameDataFolder data = new();
    private readonly ScriptEngine engine = new();
    private readonly ScriptContext root;

    public ScriptStorageReachTests()
    {
        Log.ConsoleEnabled = false;
        root = new ScriptContext(new ScriptDenylistTests.Holder(new Snoop()), engine);
    }

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The imports come first so that a refusal cannot be blamed on a missing using: SavePrefs
    /// stays an unknown root even with Tarnvel.Saves imported. If the script raises no
    /// ScriptException, Assert.Throws fails the test.
    /// </summary>
    private string Fails(params string[] lines) =>
        Assert.Throws<ScriptException>(() => engine.Run(["using Tarnvel", "using Tarnvel.Saves", "using Tarnvel.Mods", "using Corvanth.Engine", "using VyxScript", .. lines], root)).Message;

    /// <summary>
    /// The message tells which barrier stopped the script. "Unknown root" means the type cannot be
    /// named at all, "Not allowed in scripts" means the type is reachable but that member is
    /// barred, and "Type not allowed" covers a Type value that snoop.Find returned from a string.
    /// </summary>
    public static TheoryData<string, string[], string> Writers => new()
    {
        { "profile deletion", ["call SavePrefs.DeleteProfile(\"\")"], "Unknown root: SavePrefs" },
        { "profile deletion", ["call Tarnvel.Saves.SavePrefs.DeleteProfile(\"worlds\")"], "Unknown root: Tarnvel" },
        { "preference", ["call SavePrefs.SetString(\"use_analytics\", \"1\", \"\")"], "Unknown root: SavePrefs" },
        { "save record", ["call Savedata.saveInventory(\"5\", \"all the items\")"], "Unknown root: Savedata" },
        { "platform preferences", ["call Preferences.DeleteAll()"], "Unknown root: Preferences" },
        { "web settings", ["call NetworkData.maxReplyBytes = 1"], "Unknown root: NetworkData" },
        { "script file", ["var w = new VyxScriptWrapper()", "call w.SaveGlobally(\"/tmp/x.vyx\")"], "Not allowed in scripts: VyxScript.VyxScriptWrapper.SaveGlobally writes or deletes stored data" },
        { "script file", ["var w = new VyxScriptWrapper()", "call VyxScriptLoader.RemoveScript(w)"], "Not allowed in scripts: Tarnvel.VyxScriptLoader.RemoveScript writes or deletes stored data" },
        { "mod", ["var m = new ModData()", "call m.Save()"], "Not allowed in scripts: Tarnvel.ModData.Save writes or deletes stored data" },
        { "mod", ["call ModsManager.RemoveMod(\"a\")"], "Not allowed in scripts: Tarnvel.ModsManager.RemoveMod writes or deletes stored data" },
        { "workshop", ["call WorkshopRegistry.DeleteWork(\"12\")"], "Not allowed in scripts: Tarnvel.Mods.WorkshopRegistry.DeleteWork writes or deletes stored data" },
        { "download", ["var r = call NetworkAction.DownloadFileCoroutine(\"https://x/y\", \"/tmp/y\", null)"], "Not allowed in scripts: Tarnvel.NetworkAction.DownloadFileCoroutine writes or deletes stored data" },
        { "map", ["call LevelGround.save(\"/tmp\")"], "Not allowed in scripts: Tarnvel.LevelGround.save writes or deletes stored data" },
        { "type value", ["var t = call snoop.Find(\"Tarnvel.Saves.SavePrefs, Corvanth.Game\")", "call t.DeleteProfile(\"\")"], "Type not allowed in scripts: Tarnvel.Saves.SavePrefs" },
        { "type value", ["var t = call snoop.Find(\"Corvanth.Engine.Preferences, Corvanth.Engine\")", "call t.DeleteAll()"], "Type not allowed in scripts: Corvanth.Engine.Preferences" },
        { "map", ["call Level.SaveLevel()"], "Not allowed in scripts: Tarnvel.Level.SaveLevel writes or deletes stored data" },
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void Writers_of_stored_data_are_out_of_reach_and_nothing_is_touched(string route, string[] lines, string expected)
    {
        // The route plays no part in the script; it only labels the row.
        Assert.NotEmpty(route);
        // This profile lies beneath "worlds", the one a row above tries to delete, so a deletion
        // that got through would show here.
        SavePrefs.SetString("info", "{}", "worlds/1");
        Preferences.SetInt("kept", 1);

        Assert.Equal(expected, Fails(lines));

        // The fallback "" differs from the stored "{}", so a lost value cannot pass for a kept
        // one.
        Assert.Equal("{}", SavePrefs.GetString("info", "", "worlds/1"));
        Assert.Equal(1, Preferences.GetInt("kept"));
        Assert.False(File.Exists("/tmp/x.vyx"));
    }
}
