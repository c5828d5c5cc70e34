/*
 * Checks two lookups over game content: finding a prefab by its bare name across category folders,
 * and opening .bundle files, which are zip archives, from the data folder.
 */
using System.IO.Compression;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;

namespace Corvanth.Game.Tests.Startup;

public class ResourceFoldersTests : IDisposable
{
    private readonly GameDataFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_template_in_two_category_folders_is_found_in_the_earlier_one()
    {
        _ = new HeadlessHost();
        // Names the shipped content does not use: a registration stays for the rest of the run.
        Resources.RegisterTemplate("Prefabs/props/TwiceFiledBox", GameObject.CreateTemplate("TwiceFiledBox"));
        Resources.RegisterTemplate("Prefabs/environment/TwiceFiledBox", GameObject.CreateTemplate("TwiceFiledBox"));
        // The out value tells which category matched; when none does, it carries empty strings,
        // not null.
        Assert.NotNull(ResourcesKernovar.FindPrefab("TwiceFiledBox", out ResourcesPath found));
        Assert.Equal("Props", found.Name);
        Assert.Null(ResourcesKernovar.FindPrefab("Nothing", out ResourcesPath none));
        Assert.Equal(("", ""), (none.Name, none.Path));
    }

    [Fact]
    public void Bundles_open_archives_and_a_wrong_extension_gives_an_empty_named_bundle()
    {
        using var capture = new LogCapture();
        ReadWrite.CreateFolder("/bundles/empty", true);
        Assert.Empty(Bundles.getBundles("/bundles/empty"));

        string zip = data.Full("/bundles/pack.bundle");
        // The archive must be closed before it is opened as a bundle, because the zip directory is
        // written on disposal.
        using (ZipArchive archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            using var w = new StreamWriter(archive.CreateEntry("notes/hello.txt").Open());
            w.Write("hi");
        }
        Bundle bundle = Bundles.getBundle("/bundles/pack.bundle");
        Assert.Equal("pack", bundle.name);
        // The entry hello.txt is asked for without its extension.
        Assert.Equal("hi", ((TextAsset)bundle.load("notes/hello")!).Text);
        // The empty subfolder made above does not count as a bundle.
        Assert.Single(Bundles.getBundles("/bundles"));
        bundle.unload();
        Assert.Null(bundle.load("notes/hello"));

        // A failed lookup yields a bundle named #BUNDLE and an error line, so callers cannot
        // detect it by null.
        Bundle wrong = Bundles.getBundle("/bundles/pack.zip");
        Assert.Equal("#BUNDLE", wrong.name);
        Assert.True(capture.Contains("Failed to find bundle at: /bundles/pack.zip", LogLevel.Error));
    }
}
