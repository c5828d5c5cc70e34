/*
 * Checks the editor's small rules by value: camera speeds, names of copies, brush sizes and
 * texture slot ids. Only the speed test needs a live EditorUI component; the others call static
 * methods. The camera speed and the ground lists are static state, so they are put back after use.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;

namespace Corvanth.Game.Tests.Editor;

/// <summary>The editor's small rules: the camera speed table, copy names, brush sizes, slot ids and the bounded terrain history.</summary>
public sealed class EditorLogicTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public EditorLogicTests() => Log.ConsoleEnabled = false;

    /// <summary>
    /// 0.5 is the first entry of the speed table.
    /// </summary>
    public void Dispose() => EditorCamera.speed = 0.5f;

    [Fact]
    public void The_speed_button_steps_through_the_table_and_wraps_to_the_first()
    {
        EditorUI ui = new GameObject("editor").AddComponent<EditorUI>();
        ui.UpdateCameraSpeed();
        var seen = new List<float> { EditorCamera.speed };
        for (int i = 0; i < 6; i++)
        {
            // Only the index is raised here; UpdateCameraSpeed does the wrapping. The sixth
            // increment gives 6, one past the last of six entries, and the call sets it back to 0
            // and the speed to 0.5.
            ui.currentCamSpeed++;
            ui.UpdateCameraSpeed();
            seen.Add(EditorCamera.speed);
        }
        Assert.Equal([0.5f, 0.25f, 0.1f, 1.5f, 1f, 0.75f, 0.5f], seen);
        Assert.Equal([".5", ".25", ".1", "1.5", "1", ".75"], EditorUI.CameraSpeeds.Select(s => s.Label));
        Assert.Equal(0, ui.currentCamSpeed);
    }

    /// <summary>
    /// Copy marks are taken out wherever they stand and one is added at the end, so copying a copy
    /// does not lengthen the name.
    /// </summary>
    [Theory]
    [InlineData("house", "house(Copy)")]
    [InlineData("house(Copy)", "house(Copy)")]
    [InlineData("house(Copy)(Copy)", "house(Copy)")]
    [InlineData("(Copy)house", "house(Copy)")]
    public void A_copy_is_named_with_one_copy_mark_at_the_end(string name, string copy) =>
        Assert.Equal(copy, EditorSpawnUI.CopyName(name));

    /// <summary>
    /// The size is 2 + value * 253. The middle gives 128.5, which must come out as 128.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    public void The_size_slider_spans_sizes_2_to_255(float value, int size) => Assert.Equal(size, EditorTerrainUI.SizeOf(value));

    /// <summary>
    /// The pack below holds three textures, so 3 is the first id outside it; the last row does not
    /// fit into an int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two")]
    [InlineData("-1")]
    [InlineData("3")]
    [InlineData("99999999999")]
    public void A_slot_id_outside_the_loaded_pack_or_not_a_number_is_refused(string text)
    {
        // The lists are kept here and restored in the finally block, so a failed assertion cannot
        // leave the small pack behind.
        List<Texture2D?> pack = LevelGround.texturePack;
        int[] layers = LevelGround.groundLayers.groundLayers;
        try
        {
            LevelGround.texturePack = [new Texture2D(2, 2), new Texture2D(2, 2), new Texture2D(2, 2)];
            LevelGround.groundLayers.groundLayers = [0, 1, 2, 0, 1, 2, 0, 1];
            Assert.False(EditorTerrainUI.ChangeSlot(1, text));
            Assert.Equal([0, 1, 2, 0, 1, 2, 0, 1], LevelGround.groundLayers.groundLayers);
        }
        finally
        {
            LevelGround.texturePack = pack;
            LevelGround.groundLayers.groundLayers = layers;
        }
    }
}
