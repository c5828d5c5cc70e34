/*
 * Asks Maps about entries that LevelWorld.Map puts in the catalogue, each with a real folder on
 * disk. Icon lookups read that folder, while names, records and versions come from the catalogue
 * entry alone. Errors are observed through a log capture that lives as long as the test.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>Questions about a map by its id: icon, version, record and public name.</summary>
public sealed class MapsQueriesTests : IDisposable
{
    private readonly LevelWorld world = new();
    private readonly LogCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Only the red value differs between pictures, so it works as a marker that tells which file
    /// an icon was read from.
    /// </summary>
    private static byte[] Png(byte red)
    {
        var picture = new Texture2D(2, 2);
        for (int x = 0; x < 2; x++)
        for (int y = 0; y < 2; y++)
            picture.SetPixel(x, y, new Color32(red, 0, 0, 255));
        return picture.EncodeToPNG();
    }

    [Fact]
    public void The_icon_is_the_first_listed_file_named_exactly_icon_with_any_extension()
    {
        LevelInfo info = world.Map("Iconic", 41);
        File.WriteAllBytes(Path.Combine(info.Path, "Icon.png"), Png(10)); // a capital first letter does not count
        Assert.Null(Maps.GetIcon(41, true));

        File.WriteAllBytes(Path.Combine(info.Path, "icon.png"), Png(200));
        File.WriteAllBytes(Path.Combine(info.Path, "icon.jpg"), Png(90));
        // Directory.GetFiles promises no order, so the expected winner is taken from the same kind
        // of listing: 200 if the png comes first, 90 if the jpg does.
        string first = Directory.GetFiles(info.Path).First(f => Path.GetFileNameWithoutExtension(f) == "icon");
        byte expected = first.EndsWith(".png", StringComparison.Ordinal) ? (byte)200 : (byte)90;

        Sprite icon = Maps.GetIcon(41, true)!;
        Assert.Equal(expected, icon.Texture.GetPixel(0, 0).R);
    }

    [Fact]
    public void An_icon_of_an_unknown_map_is_none_quietly_and_of_a_deleted_folder_none_with_an_error()
    {
        Assert.Null(Maps.GetIcon(999, false));
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);

        // Here the id is known but its folder is missing. The answer is null as for an unknown id,
        // and only the logged error tells the two apart.
        LevelInfo info = world.Map("Gone", 42);
        Directory.Delete(info.Path, true);
        Assert.Null(Maps.GetIcon(42, false));
        Assert.True(capture.Contains("Can't get map icon!", LogLevel.Error));
    }

    [Fact]
    public void Records_names_and_versions_come_from_the_catalogue_with_fixed_answers_for_unknown_ids()
    {
        LevelInfo plain = world.Map("Plainfield", 43);
        plain.saveVersion = 4;
        LevelInfo named = world.Map("Harbor", 44);
        named.publicName = "Old Harbor";

        // 43 has no public name and falls back to its plain name, 44 prefers its public name, and
        // 45 is unknown and gets a fixed text.
        Assert.Equal(("Plainfield", "Old Harbor", "No maps found!"), (Maps.getName(43), Maps.getName(44), Maps.getName(45)));
        Assert.Same(named, Maps.GetLevel(44));
        Assert.Equal(-1, Maps.GetLevel(45).id);
        // An unknown id yields the shared Empty record, whose id is -1, and not null, so callers
        // can read its fields without a null check.
        Assert.Same(LevelInfo.Empty, Maps.GetLevel(45));
        Assert.Equal(4, Maps.GetMapVersion(43));
        Assert.Same(MapsLoader.levels, Maps.GetAllMaps());
    }
}
