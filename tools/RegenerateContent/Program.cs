using System.Diagnostics;
using System.Globalization;
using Corvanth.ContentKit;

namespace Corvanth.RegenerateContent;

/// <summary>
/// <c>dotnet run --project tools/RegenerateContent</c>: runs every content generator, in order, over
/// the repository's content folder (and the web stand-in's radio tracks), so that afterwards
/// <c>git status</c> shows exactly what the generators changed. Each generator also runs on its own
/// (see the README).
/// </summary>
public static class Program
{
    /// <summary>
    /// In the order they build on each other: the body's wearables draw over the item set's world
    /// models of those ids and the sounds follow the items' sound table; the map comes last among
    /// the content, since its graph bake loads the level with everything it places.
    /// </summary>
    private static readonly (string Name, Func<string[], int> Run)[] Generators =
    [
        ("ground textures", Corvanth.GroundTextures.Program.Main),
        ("environment", Corvanth.EnvironmentContent.Program.Main),
        ("item set", Corvanth.ItemContent.Program.Main),
        ("body", Corvanth.BodyGenerator.Program.Main),
        ("sound effects", Corvanth.SoundEffects.Program.Main),
        ("creatures", Corvanth.CreatureContent.Program.Main),
        ("vehicles", Corvanth.VehicleContent.Program.Main),
        ("UI sprites", Corvanth.UiSprites.Program.Main),
        ("UI templates", Corvanth.UiTemplates.Program.Main),
        ("UI panels", Corvanth.UiPanels.Program.Main),
        ("map", Corvanth.MapGenerator.Program.Main),
    ];

    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine("Takes no arguments: it regenerates the repository's content in place (run a generator on its own to write elsewhere).");
            return 2;
        }
        string content = ContentFolder.Find();
        foreach ((string name, Func<string[], int> run) in Generators)
        {
            if (!Run(name, () => run([content]))) return 1;
        }
        return Run("radio tracks", () => Corvanth.RadioTracks.Program.Main([])) ? 0 : 1;
    }

    private static bool Run(string name, Func<int> generator)
    {
        Console.WriteLine("== " + name);
        var clock = Stopwatch.StartNew();
        int code = generator();
        Console.WriteLine($"== {name}: {(code == 0 ? "done" : "failed with " + code)} in {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
        return code == 0;
    }
}
