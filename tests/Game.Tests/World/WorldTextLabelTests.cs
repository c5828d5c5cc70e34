using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>
/// A world text draws as labels on its object: the Valley's sign prints its place name on both faces
/// of the board, sized to the words, and the level's mesh merging leaves the labels alone.
/// </summary>
public sealed class WorldTextLabelTests : IDisposable
{
    /// <summary>Every character 32 px wide (half an em at the labels' 64 px); counts what it paints.</summary>
    private sealed class HalfEmPainter : IGlyphPainter
    {
        public int Painted;

        public float Advance(Font font, int pixelSize, int codepoint) => pixelSize / 2f;

        public void Paint(Texture2D target, Font font, int pixelSize, int codepoint, float x, int top, Color32 color)
        {
            Painted++;
            target.SetPixel((int)x + 1, target.Height - 1 - (top + 1), color);
        }
    }

    private readonly HalfEmPainter painter = new();
    private readonly LevelWorld world = new();

    public WorldTextLabelTests() => TextPrinter.Painter = painter;

    public void Dispose()
    {
        TextPrinter.Painter = null;
        world.Dispose();
    }

    private static WorldText Sign(string text)
    {
        GameObject sign = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/props/sign")!);
        WorldText label = sign.GetComponent<WorldText>()!;
        label.Text = text;
        return label;
    }

    [Fact]
    public void The_sign_prints_its_name_on_both_faces_of_the_board_each_readable_from_its_side()
    {
        world.Hierarchy();
        WorldText sign = Sign("Green Valley");

        MeshRenderer front = sign.Label!, back = sign.BackLabel!;
        Assert.Equal(12, painter.Painted); // twelve characters, printed once however many faces show them
        // Twelve half-em characters at 0.2 m an em, plus the page's padding, centred on the board's face.
        float metresPerPixel = 2f * WorldText.MetresPerSize / WorldText.PixelsPerEm;
        Assert.Equal((12 * 32 + 8) * metresPerPixel, front.Transform.LocalScale.X, 4);
        Assert.Equal(new Vector3(0f, 2f, -0.045f), front.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 2f, 0.045f), back.Transform.LocalPosition);
        // Each quad faces away from the board: the front towards -z, the back turned half round to +z.
        Assert.True(Vector3.Transform(-Vector3.UnitZ, front.Transform.Rotation).Z < -0.99f);
        Assert.True(Vector3.Transform(-Vector3.UnitZ, back.Transform.Rotation).Z > 0.99f);
        Assert.Same(front.PropertyBlock!.GetTexture(Material.MainTextureProperty), back.PropertyBlock!.GetTexture(Material.MainTextureProperty));
        Assert.True(front.SharedMaterial.Transparent);
        Assert.False(StaticMeshCombiner.CanMerge(front.GameObject.GetComponent<MeshFilter>()), "a label is never merged into a chunk");
    }

    [Fact]
    public void A_new_text_refits_the_label_and_an_empty_one_hides_it()
    {
        world.Hierarchy();
        WorldText sign = Sign("Farm");
        float four = sign.Label!.Transform.LocalScale.X;

        sign.Text = "Hollow Farm";
        Assert.True(sign.Label!.Transform.LocalScale.X > four * 2f);
        Assert.Single(Enumerable.Range(0, sign.Transform.ChildCount), i => sign.Transform.GetChild(i).Name == WorldText.LabelName);

        sign.Text = "  ";
        Assert.False(sign.Label!.GameObject.ActiveSelf);
        Assert.False(sign.BackLabel!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(WorldTextHorizontalAlignment.Left, WorldTextVerticalAlignment.Top, 1f, -1f)]
    [InlineData(WorldTextHorizontalAlignment.Right, WorldTextVerticalAlignment.Bottom, -1f, 1f)]
    [InlineData(WorldTextHorizontalAlignment.Center, WorldTextVerticalAlignment.Middle, 0f, 0f)]
    public void The_alignment_puts_the_text_beside_its_pivot(WorldTextHorizontalAlignment horizontal, WorldTextVerticalAlignment vertical, float side, float up)
    {
        world.Hierarchy();
        var go = new GameObject("label");
        WorldText text = go.AddComponent<WorldText>();
        text.HorizontalAlignment = horizontal;
        text.VerticalAlignment = vertical;
        text.FontSize = 10f;
        text.Text = "ab";

        Transform label = text.Label!.Transform;
        Assert.Equal(side * label.LocalScale.X / 2f, label.LocalPosition.X, 4);
        Assert.Equal(up * label.LocalScale.Y / 2f, label.LocalPosition.Y, 4);
        Assert.Null(text.BackLabel);
    }

    [Fact]
    public void Without_a_glyph_painter_no_label_is_made()
    {
        TextPrinter.Painter = null;
        world.Hierarchy();
        Assert.Null(Sign("Green Valley").Label);
    }
}
