using System.Diagnostics;

namespace Corvanth.Game.Tests.Content;

/// <summary>
/// Every content generator, run again into a fresh folder, writes the committed files byte for byte,
/// and every file of the folders it owns; a change to a generator that is not meant to change the
/// content shows up here.
/// </summary>
public sealed class GeneratorContentTests
{
    private static readonly Dictionary<string, Func<string[], int>> Generators = new()
    {
        ["creatures"] = Corvanth.CreatureContent.Program.Main,
        ["vehicles"] = Corvanth.VehicleContent.Program.Main,
        ["body"] = Corvanth.BodyGenerator.Program.Main,
        ["ground"] = Corvanth.GroundTextures.Program.Main,
        ["environment"] = Corvanth.EnvironmentContent.Program.Main,
        ["sprites"] = Corvanth.UiSprites.Program.Main,
    };

    /// <summary>Each generator with the folders whose every file it writes.</summary>
    public static TheoryData<string, string[]> OwnedFolders => new()
    {
        { "creatures", ["ai", "Materials/Creatures", "models/creatures", "sounds/animals/zombie", "textures/creatures"] },
        { "vehicles", ["Materials/Vehicles", "Prefabs/Vehicles", "models/vehicles", "textures/vehicles"] },
        { "body", ["Materials/Body", "Materials/Clothes", "textures/colors", "textures/faces", "textures/pants", "textures/shirts"] },
        { "ground", ["textures/environment/ukr", "textures/foliage/details"] },
        { "environment", ["sounds/ambince", "sounds/easter/boombox", "sounds/music", "textures/effects"] },
        { "sprites", ["textures/icons", "textures/skills", "ui/sprites"] },
    };

    [Theory]
    [MemberData(nameof(OwnedFolders))]
    public void A_generator_writes_exactly_the_committed_files_and_every_file_of_the_folders_it_owns(string generator, string[] owns)
    {
        using var fresh = new FreshContent();
        Assert.Equal(0, Generators[generator]([fresh.Folder]));
        Assert.Empty(fresh.Differences(owns));
    }

    [Fact]
    public void The_radio_generator_writes_exactly_the_committed_tracks_of_the_web_stand_in()
    {
        using var fresh = new FreshContent();
        Assert.Equal(0, Corvanth.RadioTracks.Program.Main([fresh.Folder]));
        Assert.Empty(FreshContent.Compare(fresh.Folder, Path.Combine(FreshContent.Committed, "..", "tools", "WebStub", "radio"), ""));
    }

    /// <summary>
    /// The map generator loads what it wrote through the game's own level loading (to scan the flags'
    /// graphs), which reads the rest of the content and sets the engine's process-wide state; so it
    /// runs in a process of its own over a copy of the whole content folder, and the copy must come
    /// out unchanged.
    /// </summary>
    [Fact]
    public async Task The_map_generator_leaves_a_copy_of_the_committed_content_unchanged()
    {
        using var fresh = new FreshContent();
        string committed = FreshContent.Committed;
        foreach (string file in FreshContent.Files(committed))
        {
            string copy = Path.Combine(fresh.Folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(Path.Combine(committed, file), copy);
        }
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Corvanth.MapGenerator" + (OperatingSystem.IsWindows() ? ".exe" : "")))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(fresh.Folder);
        using Process generator = Process.Start(start)!;
        Task<string> output = generator.StandardOutput.ReadToEndAsync(), errors = generator.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await generator.WaitForExitAsync(limit.Token);
        Assert.True(generator.ExitCode == 0, await output + await errors);
        Assert.Empty(FreshContent.Compare(fresh.Folder, committed, ""));
    }
}
