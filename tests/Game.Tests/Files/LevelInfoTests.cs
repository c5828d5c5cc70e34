/*
 * Checks LevelInfo's name fallback, folder paths, JSON record and icon lookup against a temporary
 * data folder. Each test instance creates its own GameDataFolder before the test body runs,
 * because the expected paths are built on ReadWrite.PATH, and removes it in Dispose.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Files;

public class LevelInfoTests : IDisposable
{
    private readonly GameDataFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void The_public_name_falls_back_to_the_folder_name()
    {
        var info = new LevelInfo("Valley", false, true);
        Assert.Equal("Valley", info.PublicName);
        info.PublicName = "Green Valley";
        Assert.Equal("Green Valley", info.PublicName);
        // Writes the stored field and not the property: an empty stored name makes the property
        // fall back to the folder name again.
        info.publicName = "";
        Assert.Equal("Valley", info.PublicName);
        Assert.Equal("Missing Map", LevelInfo.Empty.PublicName);
        Assert.Equal(-1, LevelInfo.Empty.id);
    }

    [Fact]
    public void Local_and_workshop_maps_lie_in_their_own_folders()
    {
        char s = Path.DirectorySeparatorChar;
        var local = new LevelInfo("Valley", false, false);
        Assert.Equal($"{s}maps{s}Valley", local.GetPath(false));
        Assert.Equal(ReadWrite.PATH + $"{s}maps{s}Valley", local.Path);
        // The workshop path is built from workshopId alone; the name "Anything" does not appear in
        // it.
        var workshop = new LevelInfo("Anything", true, false) { workshopId = "123" };
        Assert.Equal(ReadWrite.PATH + $"{s}workshop{s}123{s}map", workshop.Path);
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../../etc")]
    [InlineData("a/b")]
    public void A_downloaded_name_that_is_not_one_folder_never_reaches_a_path(string name)
    {
        using var capture = new LogCapture();
        var info = new LevelInfo(name, false, false);
        // A bad name is replaced as a whole by one fixed folder name and not trimmed, so
        // "../../etc" does not turn into "etc".
        Assert.DoesNotContain("..", info.Path);
        Assert.EndsWith("_invalid_", info.Path);
    }

    [Fact]
    public void The_record_file_writes_public_name_and_not_path_and_reads_back()
    {
        // The stored name is empty, yet the file gets "Valley", because the property with its
        // fallback is what is written. Reading back therefore fills publicName with "Valley" and
        // not with an empty text.
        var info = new LevelInfo("Valley", false, false) { publicName = "", id = 4, saveVersion = 2, userId = "9", size = 1 };
        ReadWrite.SerializeJSON("/maps/Valley" + Level.INFO_PATH, info);
        string text = File.ReadAllText(data.Full("/maps/Valley/Level.json"));
        Assert.Contains("\"PublicName\": \"Valley\"", text);
        Assert.DoesNotContain("\"Path\"", text);
        Assert.True(text.IndexOf("\"size\"", StringComparison.Ordinal) < text.IndexOf("\"PublicName\"", StringComparison.Ordinal));
        LevelInfo back = ReadWrite.DeserializeJSON<LevelInfo>("/maps/Valley/Level.json")!;
        Assert.Equal(("Valley", 4, 2, "9", 1), (back.publicName, back.id, back.saveVersion, back.userId, back.size));
    }

    [Fact]
    public void The_icon_is_the_first_file_named_icon_and_a_map_without_one_has_none()
    {
        var info = new LevelInfo("Valley", false, false);
        ReadWrite.CreateFolder("/maps/Valley", true);
        // Here the folder exists but is empty; the last check covers a folder that does not exist,
        // which must give the same answer without throwing.
        Assert.Equal("", info.GetIconPath());
        Assert.Null(info.GetIconSprite());
        File.WriteAllBytes(data.Full("/maps/Valley/icon.png"), new Texture2D(4, 4).EncodeToPNG());
        Assert.EndsWith("icon.png", info.GetIconPath());
        Assert.NotNull(info.GetIconSprite());
        Assert.Equal("", new LevelInfo("Nowhere", false, false).GetIconPath());
    }
}
