/*
 * Checks which files a script may open through River. Writer builds a script that writes "hi" when
 * the loaded event arrives, so most tests save it in a mod, call LoadMods and TriggerOnModLoaded,
 * then look at the disk and the log. A mod's script may write inside its own folder, except to
 * scripts and the mod record. A script without a mod, or one whose record was changed or reloaded
 * outside LoadMods, is refused, while game code running outside scripts is not held to a mod's
 * folder.
 */
using Corvanth.Engine;
using Tarnvel;
using VyxScript;

namespace Corvanth.Game.Tests.Mods;

/// <summary>The binary file stream as scripts meet it: a mod keeps its files in its own folder and nowhere else.</summary>
public sealed class ModFileStreamTests : IDisposable
{
    private readonly ModWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A mod script that writes "hi" to the path when the mods are loaded.</summary>
    private static VyxScriptWrapper Writer(string path) => ModWorld.Script("writer",
        "using Tarnvel",
        "method OnModLoadedCallback(record, mod)",
        $"var r = new River(\"{path}\")",
        "call r.writeString(\"hi\")",
        "call r.closeRiver()",
        "mend");

    private string Local(string path) => world.Data.Full(path);

    [Theory]
    [InlineData("/local/mods/a/progress.bin")]
    [InlineData("/local/mods/a/saves/slot1.bin")]
    public void A_mod_script_writes_and_reads_its_own_files(string path)
    {
        // The test never creates the "saves" folder, so the second path passes only if missing
        // parent folders are made when the file is opened.
        world.LocalMod("a", true, Writer(path));
        ModsManager.LoadMods();
        ModsManager.TriggerOnModLoaded();
        // writeString puts the length in front of the text: one byte 2, then the two letters.
        Assert.Equal([2, (byte)'h', (byte)'i'], File.ReadAllBytes(Local(path)));
    }

    [Theory]
    [InlineData("/local/mods/b/progress.bin", "it lies outside the mod's folder")]
    [InlineData("/saves/worlds/1/info.sv", "it lies outside the mod's folder")]
    [InlineData("/local/scripts/planted.vyx", "it lies outside the mod's folder")]
    [InlineData("/local/mods/a/planted.vyx", "scripts and mod records are loaded at start-up")]
    [InlineData("/local/mods/a/mod.json", "scripts and mod records are loaded at start-up")]
    [InlineData("/local/mods/a/../b/progress.bin", "it lies outside the mod's folder")]
    public void A_mod_script_cannot_open_a_file_outside_its_folder_or_one_the_loaders_read(string path, string reason)
    {
        world.LocalMod("a", true, Writer(path));
        // Mod "b" exists on disk, so a write into its folder cannot fail merely because the folder
        // is missing.
        world.LocalMod("b", false);
        // Read before the scripts run, so the last assertion can show that the mod's own record
        // was not overwritten.
        string modRecord = File.ReadAllText(Local("/local/mods/a/mod.json"));
        using var capture = new LogCapture();

        ModsManager.LoadMods();
        ModsManager.TriggerOnModLoaded();

        Assert.True(capture.Contains("Refused a script's binary stream (" + reason + ")", LogLevel.Error));
        // mod.json exists from the start, so its content is compared instead. GetFullPath resolves
        // the ".." first, turning "a/../b/progress.bin" into "b/progress.bin".
        if (!path.EndsWith("mod.json", StringComparison.Ordinal)) Assert.False(File.Exists(Path.GetFullPath(Local(path))));
        Assert.False(File.Exists(Local("/local/scripts/planted.vyx")));
        Assert.False(File.Exists(Local("/local/mods/a/planted.vyx")));
        Assert.Equal(modRecord, File.ReadAllText(Local("/local/mods/a/mod.json")));
    }

    [Fact]
    public void A_script_of_no_mod_or_a_mod_record_changed_or_reloaded_by_a_script_opens_nothing()
    {
        using var capture = new LogCapture();
        // Running executes only the top-level lines, which define the method; the River is opened
        // by the CallMethod on the second record. Neither record was loaded from a mod's folder.
        Writer("/local/mods/a/free.bin").Run(GlobalModRunner.Instance);
        Writer("/local/mods/a/free.bin").CallMethod(GlobalModRunner.Instance, "OnModLoadedCallback", [null, null]);
        Assert.True(capture.Contains("only a mod's scripts may open files", LogLevel.Error));

        // Another script rewrites a mod's record: the new lines do not inherit the mod's folder.
        world.LocalMod("a", true, Writer("/local/mods/a/kept.bin"));
        ModsManager.LoadMods();
        var record = ModWorld.Loaded("a").scripts.Values.Single();
        record.SetScript(Writer("/local/mods/a/taken.bin").script);
        ModsManager.TriggerOnModLoaded();
        Assert.False(File.Exists(Local("/local/mods/a/taken.bin")));
        Assert.False(File.Exists(Local("/local/mods/a/free.bin")));

        // Reloading a mod's records from a folder of a script's choosing gives them no folder either.
        ModsManager.LoadMods();
        // The folder passed is the mod's real one, so what counts is that the call did not come
        // through LoadMods.
        ModsManager.InitializeMod(ModWorld.Loaded("a"), Local("/local/mods/a"));
        ModsManager.TriggerOnModLoaded();
        Assert.False(File.Exists(Local("/local/mods/a/kept.bin")));
        // The same file is written after a normal load, which shows that the script itself works
        // and was only refused before.
        ModsManager.LoadMods();
        ModsManager.TriggerOnModLoaded();
        Assert.True(File.Exists(Local("/local/mods/a/kept.bin")));
    }

    [Fact]
    public void Game_code_outside_any_script_opens_files_anywhere_in_the_data_folder()
    {
        var river = new River("/anywhere/file.bin");
        river.writeString("hi");
        river.closeRiver();
        // Three bytes: the length prefix and two letters.
        Assert.Equal(3, new FileInfo(Local("/anywhere/file.bin")).Length);
    }
}
