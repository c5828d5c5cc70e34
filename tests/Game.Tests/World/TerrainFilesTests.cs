/*
 * Tests how a level folder's terrain files turn into live ground and back. A test either shapes
 * the terrain and calls LevelGround.save, or writes files itself, mostly through TerrainFiles, and
 * then calls world.Load and looks at the terrain, the static members of LevelGround and the log.
 * Since those members outlive a load, several tests load more than once to see what is replaced
 * and what is kept. Height and weight arrays are indexed z first, whereas the terrain's getters
 * and setters take x first.
 */
using System.Numerics;
using Corvanth.Engine;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The terrain files of a level folder: images, layer rules, texture packs, placed resources and the height digest.</summary>
public sealed class TerrainFilesTests : IDisposable
{
    private readonly GroundWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_saved_map_loads_back_with_identical_heights_and_weights_rounded_to_steps_of_1_255()
    {
        world.Load();
        // Each map gets its own seed, so mixing up the main and far land, in saving or loading,
        // would show.
        float[,] main = TerrainFiles.Bumpy(world.Main.HeightmapResolution, 1), far = TerrainFiles.Bumpy(world.Far.HeightmapResolution, 2);
        float[,,] weights = TerrainFiles.RandomWeights(world.Main.AlphamapWidth, 3), weights2 = TerrainFiles.RandomWeights(world.Far.AlphamapWidth, 4);
        world.Main.SetHeights(0, 0, main);
        world.Far.SetHeights(0, 0, far);
        world.Main.SetAlphamaps(0, 0, weights);
        world.Far.SetAlphamaps(0, 0, weights2);

        LevelGround.save(world.Folder);
        // After a save the cached weights are still the exact floats; rounding happens only on the
        // way through the image, as the checks after the second load show.
        Assert.Equal(weights, LevelGround.alphamap);
        Assert.Equal(weights2, LevelGround.alphamap2);
        foreach (string file in new[] { LevelGround.HeightmapFile, LevelGround.Heightmap2File, LevelGround.AlphamapFile(0), LevelGround.AlphamapFile(1),
                     LevelGround.AlphamapFile(0, far: true), LevelGround.AlphamapFile(1, far: true), LevelGround.LayersFile })
            Assert.True(File.Exists(world.File(file)), file);
        world.Load();

        // Heights come back exactly, because a pixel stores all four bytes of the float.
        Assert.Equal(main, GroundWorld.Heights(world.Main));
        Assert.Equal(far, GroundWorld.Heights(world.Far));
        AssertRounded(weights, GroundWorld.Weights(world.Main));
        AssertRounded(weights2, GroundWorld.Weights(world.Far));
        AssertRounded(weights, LevelGround.alphamap!);
    }

    /// <summary>
    /// A weight is kept as one byte, so 0.5 becomes 127.5, is rounded to 128 and comes back as 128
    /// / 255, about 0.502. The comparison is exact, with no tolerance.
    /// </summary>
    private static void AssertRounded(float[,,] saved, float[,,] loaded)
    {
        Assert.Equal(saved.Length, loaded.Length);
        for (int z = 0; z < saved.GetLength(0); z++)
        {
            for (int x = 0; x < saved.GetLength(1); x++)
            {
                for (int s = 0; s < saved.GetLength(2); s++) Assert.Equal(MathF.Round(saved[z, x, s] * 255f) / 255f, loaded[z, x, s]);
            }
        }
    }

    /// <summary>
    /// A single marked cell in each file pins down the layout. Both images are read as raw bytes,
    /// not through the loader, so an error made alike in saving and loading cannot cancel out.
    /// </summary>
    [Fact]
    public void A_height_pixel_holds_the_float_bytes_and_image_column_and_row_run_along_z_and_down_x()
    {
        world.Load();
        int r = world.Main.HeightmapResolution;
        var heights = new float[r, r];
        heights[5, 2] = 0.5f;   // gz 5, gx 2
        world.Main.SetHeights(0, 0, heights);
        world.Main.SetAlphamaps(3, 1, new float[1, 1, 8] { { { 0f, 0f, 0f, 0f, 1f, 0.2f, 0f, 0f } } });   // gx 3, gz 1

        LevelGround.save(world.Folder);

        (byte[] rgba, int w, int h) = TerrainFiles.Raw(world.File(LevelGround.HeightmapFile));
        Assert.Equal((r, r), (w, h));
        // The column is gz and the row counts gx up from the bottom, while the bytes start at the
        // top. With 65 samples, gz 5 and gx 2 give row 62, column 5, and byte (62 * 65 + 5) * 4 =
        // 16140.
        int at = ((h - 1 - 2) * w + 5) * 4;
        // The bytes of 0.5f, lowest first.
        Assert.Equal(new byte[] { 0, 0, 0, 63 }, rgba[at..(at + 4)]);
        (byte[] weights, int ww, int wh) = TerrainFiles.Raw(world.File(LevelGround.AlphamapFile(1)));
        int cell = ((wh - 1 - 3) * ww + 1) * 4;
        // The second image holds slots 4 to 7 as red, green, blue and alpha: 1 becomes 255 and 0.2
        // becomes 51.
        Assert.Equal(new byte[] { 255, 51, 0, 0 }, weights[cell..(cell + 4)]);
    }

    /// <summary>
    /// The two lands differ in their default: the main one stands at MissingHeight, the far one at
    /// 0. With no main image there are no bytes to digest.
    /// </summary>
    [Fact]
    public void A_map_without_height_images_stands_flat_at_the_default_and_has_a_zero_digest()
    {
        world.Load();

        float[,] heights = GroundWorld.Heights(world.Main);
        Assert.All(heights.Cast<float>(), h => Assert.Equal(LevelGround.MissingHeight, h));
        Assert.All(GroundWorld.Heights(world.Far).Cast<float>(), h => Assert.Equal(0f, h));
        Assert.Equal(new byte[Hash.Length], LevelGround.hash);

        LevelGround.save(world.Folder);
        (byte[] rgba, _, _) = TerrainFiles.Raw(world.File(LevelGround.HeightmapFile));
        // Saving writes the default height out as real pixels, so the folder now has an image that
        // the load did not find.
        Assert.Equal(new byte[] { 143, 194, 245, 60 }, rgba[..4]);
        // Saving leaves the digest as the load made it.
        Assert.Equal(new byte[Hash.Length], LevelGround.hash);
    }

    /// <summary>
    /// The digest covers the bytes of the file, not the heights read from them, so peers need the
    /// very same file and not just equal ground.
    /// </summary>
    [Fact]
    public void The_digest_is_the_SHA1_of_the_main_height_image_so_a_one_byte_difference_tells_peers_apart()
    {
        world.Load();
        TerrainFiles.WriteHeights(world, LevelGround.HeightmapFile, TerrainFiles.Bumpy(world.Main.HeightmapResolution, 9));
        byte[] bytes = File.ReadAllBytes(world.File(LevelGround.HeightmapFile));
        // The far land's image plays no part.
        TerrainFiles.WriteHeights(world, LevelGround.Heightmap2File, TerrainFiles.Bumpy(world.Far.HeightmapResolution, 10));

        world.Load();
        byte[] hostDigest = LevelGround.hash;
        Assert.Equal(Hash.SHA1(bytes), hostDigest);

        // Flips one bit close to the end of the file; the log is captured during the load that
        // follows.
        bytes[^5] ^= 1;
        File.WriteAllBytes(world.File(LevelGround.HeightmapFile), bytes);
        using (new LogCapture()) world.Load();
        Assert.Equal(Hash.SHA1(bytes), LevelGround.hash);
        Assert.False(Hash.verifyHash(hostDigest, LevelGround.hash));
    }

    /// <summary>
    /// Slots 1 and 6 are both set to 1, but only image 0 is written, and that carries slots 0 to 3.
    /// Slot 6 must therefore come back as 0 and not as a leftover or a default.
    /// </summary>
    [Fact]
    public void A_missing_second_weight_image_leaves_slots_4_to_7_at_nothing_and_the_first_image_fills_0_to_3()
    {
        world.Load();
        int w = world.Main.AlphamapWidth;
        var weights = new float[w, w, 8];
        for (int z = 0; z < w; z++)
        {
            for (int x = 0; x < w; x++)
            {
                weights[z, x, 1] = 1f;
                weights[z, x, 6] = 1f;
            }
        }
        TerrainFiles.WriteWeights(world, far: false, 0, weights);

        world.Load();

        float[,,] loaded = GroundWorld.Weights(world.Main);
        Assert.All(Enumerable.Range(0, w * w), i => Assert.Equal((1f, 0f), (loaded[i / w, i % w, 1], loaded[i / w, i % w, 6])));
    }

    /// <summary>
    /// Two stages share one log: first files that are no images, then a valid height image of 20 by
    /// 20 samples for a larger terrain.
    /// </summary>
    [Fact]
    public void Damaged_images_and_images_of_another_size_are_logged_and_give_the_defaults()
    {
        File.WriteAllText(world.File(LevelGround.HeightmapFile), "not an image");
        File.WriteAllText(world.File(LevelGround.AlphamapFile(0)), "not an image either");
        using var capture = new LogCapture();

        world.Load();

        Assert.True(capture.Contains("is no image", LogLevel.Error));
        Assert.Equal(LevelGround.MissingHeight, world.Main.GetHeights(7, 7, 1, 1)[0, 0]);
        // The digest is taken even though the file could not be read as an image.
        Assert.Equal(Hash.SHA1("not an image"), LevelGround.hash);

        TerrainFiles.WriteHeights(world, LevelGround.HeightmapFile, TerrainFiles.Bumpy(20, 5));
        world.Load();
        Assert.True(capture.Contains("only what overlaps is used", LogLevel.Warning));
        // Sample x 4, z 3 lies inside the small image, so it comes from the file and not from the
        // default.
        Assert.Equal(TerrainFiles.Bumpy(20, 5)[3, 4], world.Main.GetHeights(4, 3, 1, 1)[0, 0]);
    }

    /// <summary>
    /// The slot list is reversed, so slot 0 must show texture 7 of the pack; a list that was
    /// ignored would show texture 0.
    /// </summary>
    [Fact]
    public void The_layer_rules_give_the_sea_level_and_save_writes_it_back_truncated_to_whole_metres()
    {
        TerrainFiles.WriteRules(world, new GroundLayers { water = 14, groundLayers = [7, 6, 5, 4, 3, 2, 1, 0] });
        world.Load();
        Assert.Equal(14f, Ocean.level);
        Assert.Same(LevelGround.PACK[7], world.Main.GetTerrainLayer(0)!.DiffuseTexture);

        // Tells truncation from rounding and from rounding down, both of which would give -4.
        Ocean.level = -3.7f;
        LevelGround.save(world.Folder);
        JObject saved = JObject.Parse(File.ReadAllText(world.File(LevelGround.LayersFile)));
        Assert.Equal(-3, (int)saved["water"]!);
    }

    /// <summary>
    /// Fixes the names and order of the JSON members. The list Layers is worked out from the text
    /// in layers and written only for readers of the file.
    /// </summary>
    [Fact]
    public void Layers_dat_lists_its_members_in_order_with_computed_slot_lists_that_reading_ignores()
    {
        LevelGround.DETAIL_PACK = [new Texture2D(20, 20) { Name = "blades" }];
        world.Load();
        LevelGround.details[0].layers = "1, 3";
        LevelGround.materials[2].chance = 0.75f;

        LevelGround.save(world.Folder);

        string text = File.ReadAllText(world.File(LevelGround.LayersFile));
        JObject saved = JObject.Parse(text);
        Assert.Equal(["detailPack", "groundPack", "water", "groundLayers", "materials", "details", "resources"], saved.Properties().Select(p => p.Name));
        Assert.Equal(8, saved["materials"]!.Count());
        Assert.Equal(["overgrowth", "chance", "steepness", "height", "isGrassy_0", "isGrassy_1", "isFlowery", "isRocky", "isSnowy", "isFoundation", "isGenerated"],
            ((JObject)saved["materials"]![0]!).Properties().Select(p => p.Name));
        Assert.Equal(["layers", "density", "chance", "isGrass_0", "isGrass_1", "isFlower", "isRock", "isSnow", "Layers"],
            ((JObject)saved["details"]![0]!).Properties().Select(p => p.Name));
        Assert.Equal([1, 3], saved["details"]![0]!["Layers"]!.Select(t => (int)t));
        Assert.Contains("\n  \"detailPack\"", text.Replace("\r\n", "\n"));

        // Without the computed lists, and with a list that disagrees, the rules read the same.
        saved["details"]![0]!["Layers"] = new JArray(9);
        ((JObject)saved["resources"]!).Remove("groundResources");
        // The file now says [9] in Layers but still "1, 3" in layers; the load must follow the
        // text.
        File.WriteAllText(world.File(LevelGround.LayersFile), saved.ToString());
        world.Load();
        Assert.Equal([1, 3], LevelGround.details[0].Layers);
        Assert.Equal(0.75f, LevelGround.materials[2].chance);
    }

    /// <summary>
    /// The first map sets a pack name and places a tree so that there is something to inherit. The
    /// second load finds no rules file and the third a JSON text cut off in the middle; both must
    /// end with the default slot list.
    /// </summary>
    [Fact]
    public void Damaged_rules_are_logged_and_a_map_without_rules_never_inherits_the_previous_maps()
    {
        var tree = world.Template("prefabs/test/tree", "tree");
        TerrainFiles.WriteRules(world, new GroundLayers
        {
            groundPack = "nowhere",
            resources = new GroundResources { groundResources = [new GroundResource { reference = "prefabs/test/tree", spawnedResources = [new SpawnedResource()] }] },
        });
        using var capture = new LogCapture();
        world.Load();
        Assert.Equal(1, world.Resources.Transform.ChildCount);

        File.Delete(world.File(LevelGround.LayersFile));
        world.Load();
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], LevelGround.groundLayers.groundLayers);
        Assert.Equal("", LevelGround.groundLayers.groundPack);
        Assert.Same(LevelGround.PACK[3], world.Main.GetTerrainLayer(3)!.DiffuseTexture);
        Assert.Equal(0, world.Resources.Transform.ChildCount);

        File.WriteAllText(world.File(LevelGround.LayersFile), "{ \"water\": 5, ");
        world.Load();
        Assert.True(capture.Contains("cannot be read", LogLevel.Error));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], LevelGround.groundLayers.groundLayers);
    }

    /// <summary>
    /// Only missing entries are filled: slots 2 to 7 get their own numbers. The 40 is present, so
    /// it stays in the list, and its slot shows no texture and logs a warning.
    /// </summary>
    [Fact]
    public void Short_slot_lists_are_filled_with_the_slot_numbers_and_missing_pack_textures_show_none()
    {
        TerrainFiles.WriteRules(world, new GroundLayers { groundLayers = [5, 40] });
        using var capture = new LogCapture();

        world.Load();

        Assert.Equal([5, 40, 2, 3, 4, 5, 6, 7], LevelGround.groundLayers.groundLayers);
        Assert.Same(LevelGround.PACK[5], world.Main.GetTerrainLayer(0)!.DiffuseTexture);
        Assert.Null(world.Main.GetTerrainLayer(1)!.DiffuseTexture);
        Assert.True(capture.Contains("Texture slot 1 asks for texture 40", LogLevel.Warning));
    }

    [Fact]
    public void Pack_ids_join_a_resource_pack_the_built_in_pack_for_an_empty_id_and_a_custom_folder()
    {
        Texture2D[] builtIn = [new Texture2D(8, 8) { Name = "builtin_a" }, new Texture2D(8, 8) { Name = "builtin_b" }];
        string custom = Path.Combine(world.Folder, "mine");
        Directory.CreateDirectory(custom);
        File.WriteAllBytes(Path.Combine(custom, "b_rock.png"), new Texture2D(4, 4).EncodeToPNG());
        // Written after b_rock but expected before it, so a custom folder is read in order of
        // name; the text file beside them is left out.
        File.WriteAllBytes(Path.Combine(custom, "a_mud.png"), new Texture2D(4, 4).EncodeToPNG());
        File.WriteAllText(Path.Combine(custom, "notes.txt"), "no image");
        var pack = new List<Texture2D?>();
        Texture2D[] ukr = Resources.LoadAll<Texture2D>("textures/environment/ukr");
        using var capture = new LogCapture();

        // Ids are split at the plus signs and trimmed. This one gives ukr, an empty id that stands
        // for the built-in pack, and mine, joined in that order.
        LevelGround.LookupPack(" ukr ++ mine", builtIn, LevelGround.GroundPackPrefix, pack, world.Folder);
        Assert.Equal([.. ukr, .. builtIn], pack.Take(ukr.Length + 2));
        Assert.Equal(["a_mud", "b_rock"], pack.Skip(ukr.Length + 2).Select(t => t!.Name));

        // The same list is passed again and must hold only the new result, so each lookup empties
        // it first.
        LevelGround.LookupPack("", builtIn, LevelGround.GroundPackPrefix, pack, world.Folder);
        Assert.Equal(builtIn, pack);

        // Neither a resource folder nor a folder of the map: nothing; the indices then fall on what remains.
        LevelGround.LookupPack("missing+ukr", builtIn, LevelGround.GroundPackPrefix, pack, world.Folder);
        Assert.Equal(ukr, pack);

        // A pack id may not reach out of the map's folder.
        Directory.CreateDirectory(Path.Combine(world.Data.Root, "maps", "outside"));
        File.WriteAllBytes(Path.Combine(world.Data.Root, "maps", "outside", "x.png"), new Texture2D(4, 4).EncodeToPNG());
        // The folder exists and holds an image, so the empty result comes from refusing the name,
        // not from finding nothing.
        LevelGround.LookupPack("../outside", builtIn, LevelGround.GroundPackPrefix, pack, world.Folder);
        Assert.Empty(pack);
        Assert.True(capture.Contains("is not a folder name of the map", LogLevel.Warning));
    }

    /// <summary>
    /// The middle rule names a template that does not exist. Its resource is skipped with a warning
    /// and uses up no number, so the boulder becomes resource_2.
    /// </summary>
    [Fact]
    public void Stored_resources_are_placed_in_rule_and_list_order_under_the_levels_resources()
    {
        var tree = world.Template("prefabs/test/pine", "tree");
        world.Template("prefabs/test/boulder", "rock");
        // Only x varies, so it identifies each resource when the order is checked.
        SpawnedResource At(float x) => new() { pos = new Vector3(x, 1f, 2f), rot = new Vector3(0f, 90f, 0f), scale = new Vector3(1.1f, 1.1f, 1.1f) };
        TerrainFiles.WriteRules(world, new GroundLayers
        {
            resources = new GroundResources
            {
                groundResources =
                [
                    new GroundResource { reference = "prefabs/test/pine", spawnedResources = [At(10f), At(20f)] },
                    new GroundResource { reference = "prefabs/test/missing", spawnedResources = [At(99f)] },
                    new GroundResource { reference = "prefabs/test/boulder", spawnedResources = [At(30f)] },
                ],
            },
        });
        using var capture = new LogCapture();

        world.Load();

        Transform parent = world.Resources.Transform;
        Assert.Equal(3, parent.ChildCount);
        Assert.Equal(["resource_0", "resource_1", "resource_2"], Enumerable.Range(0, 3).Select(i => parent.GetChild(i).Name));
        Assert.Equal([10f, 20f, 30f], Enumerable.Range(0, 3).Select(i => parent.GetChild(i).Position.X));
        Transform first = parent.GetChild(0);
        Assert.Equal(90f, first.EulerAngles.Y, 3);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), first.LocalScale);
        GroundResource[] rules = LevelGround.resources.groundResources!;
        Assert.Same(tree, rules[0].Resource);
        // The load links each stored entry to the object placed for it, and the rule to its
        // template.
        Assert.Same(first.GameObject, rules[0].spawnedResources[0].Resource);
        Assert.True(capture.Contains("No resource template at \"prefabs/test/missing\"", LogLevel.Warning));
    }

    /// <summary>
    /// A fresh rule lists no slots and has zero density and chance, so it places nothing until
    /// edited. Templates in the details folder below get no rule.
    /// </summary>
    [Fact]
    public void A_map_without_a_resource_list_gets_a_fresh_rule_per_resource_template()
    {
        world.Template("prefabs/environment/zz_oak", "oak");
        world.Template("prefabs/environment/details/zz_fern", "fern");

        world.Load();

        GroundResource rule = Assert.Single(LevelGround.resources.groundResources!, r => r.reference.EndsWith("zz_oak", StringComparison.Ordinal));
        Assert.Equal(("oak", "", 0f, 0f), (rule.Resource!.Name, rule.layers, rule.density, rule.chance));
        Assert.Empty(rule.spawnedResources);
        Assert.DoesNotContain(LevelGround.resources.groundResources!, r => r.reference.Contains("zz_fern", StringComparison.Ordinal));
        Assert.Equal(0, world.Resources.Transform.ChildCount);
    }

    /// <summary>
    /// The entry added beforehand stands for undo steps of an earlier map; the load must drop it.
    /// Each list then holds the loaded ground at index 0, with its frame counter at 1.
    /// </summary>
    [Fact]
    public void An_editor_load_starts_both_undo_lists_from_the_loaded_ground()
    {
        LevelGround.reunHeight.Add(new float[1, 1]);
        Level.IsEditor = true;

        world.Load();

        Assert.Equal((1, 1, 1, 1), (LevelGround.reunHeight.Count, LevelGround.frameHeight, LevelGround.reunMaterial.Count, LevelGround.frameMaterial));
        Assert.Equal(GroundWorld.Heights(world.Main), LevelGround.reunHeight[0]);
        Assert.Equal(GroundWorld.Weights(world.Main), LevelGround.reunMaterial[0]);
    }

    /// <summary>
    /// Row 10 carries listed slot 2, row 11 unlisted slot 3 and row 12 no weight at all, so only
    /// row 10 may grow. No bake is called: the load itself plants the grass.
    /// </summary>
    [Fact]
    public void Grass_grows_at_load_on_the_slots_its_rule_lists()
    {
        LevelGround.DETAIL_PACK = [new Texture2D(20, 20) { Name = "blades" }];
        int w = 128;
        var weights = new float[w, w, 8];
        for (int x = 0; x < w; x++) weights[10, x, 2] = 1f;
        for (int x = 0; x < w; x++) weights[11, x, 3] = 1f;
        TerrainFiles.WriteWeights(world, far: false, 0, weights);
        TerrainFiles.WriteRules(world, new GroundLayers { details = [new GroundDetail { layers = "2,x,5", density = 0.1f, chance = 1f }] });

        world.Load();

        int[,] counts = world.Main.GetDetailLayer(0, 0, w, w, 0);
        Assert.All(Enumerable.Range(0, w), x => Assert.Equal((40, 0, 0), (counts[10, x], counts[11, x], counts[12, x])));
    }
}
