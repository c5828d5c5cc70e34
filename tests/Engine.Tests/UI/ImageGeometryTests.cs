/*
 * Checks the geometry that images write into their canvas's draw list, along with the size and
 * child events of their rectangles. Make builds a 200 by 100 image at the screen centre, a test
 * changes its settings, and UISystem.BuildDrawLists must run before the list is read. Area and
 * Triangle then reduce the vertices to a covered area.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// Steps through the vertices four at a time and ignores an incomplete last group. Overlapping
    /// quads would be counted twice.
    /// </summary>
    private static float Area(UIDrawList list)
    {
        // Each quad is drawn as two triangles (0,1,2) and (0,2,3).
        float area = 0f;
        ReadOnlySpan<UIVertex> v = list.Vertices;
        for (int i = 0; i + 3 < v.Length; i += 4)
        {
            area += Triangle(v[i].Position, v[i + 1].Position, v[i + 2].Position) + Triangle(v[i].Position, v[i + 2].Position, v[i + 3].Position);
        }
        return area;
    }

    /// <summary>
    /// Half the cross product of two edges; the absolute value makes the winding order irrelevant.
    /// </summary>
    private static float Triangle(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    private static (UITestScene, Image) Make(Sprite? sprite = null)
    {
        var scene = new UITestScene();
        Image image = UITestScene.Box(scene.Root, "Image", new Vector2(200f, 100f));
        image.Sprite = sprite;
        return (scene, image);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, 0.3f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 3, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 1, 0f, 0f)]
    public void Filled_images_cover_the_filled_share_of_their_rectangle(FillMethod method, int origin, float amount, float share)
    {
        var (_, image) = Make();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        UISystem.BuildDrawLists();
        // Radial sweeps are chosen to end on edge midpoints, where the angle share is the area share.
        Assert.Equal(200f * 100f * share, Area(image.Canvas!.DrawList), 0);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        var texture = new Texture2D(32, 32);
        Sprite sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f), 100f, new Vector4(8, 8, 8, 8));
        var (_, image) = Make(sprite);
        image.Type = ImageType.Sliced;
        UISystem.BuildDrawLists();
        ReadOnlySpan<UIVertex> v = image.Canvas!.DrawList.Vertices;
        // Nine pieces of four vertices each.
        Assert.Equal(36, v.Length);
        // The bottom-left corner piece is 8 by 8 units showing the sprite's 8-pixel corner.
        Assert.Equal(new Vector2(540f, 310f), v[0].Position);
        Assert.Equal(new Vector2(548f, 318f), v[2].Position);
        // The corner ends 8 pixels into a 32-pixel texture, and 8 / 32 = 0.25.
        Assert.Equal(new Vector2(0.25f, 0.25f), v[2].Uv);
        // The minimum is the two 8-unit borders side by side, and the preferred width is the whole
        // sprite.
        Assert.Equal(16f, image.MinWidth);
        Assert.Equal(32f, image.PreferredWidth);
    }

    [Fact]
    public void Rectangles_report_size_and_child_changes_and_hidden_groups_draw_nothing()
    {
        var (scene, image) = Make();
        int sized = 0, children = 0;
        image.RectTransform.DimensionsChanged += _ => sized++;
        image.RectTransform.ChildrenChanged += _ => children++;
        image.RectTransform.SizeDelta = new Vector2(50f, 50f);
        // Repeats the same size, which must not raise a second event.
        image.RectTransform.SizeDelta = new Vector2(50f, 50f);
        RectTransform child = UIFactory.CreateObject("Child", image.RectTransform);
        child.SetAsFirstSibling();
        // One real size change, and two child changes: one for adding the child and one for the
        // reorder call.
        Assert.Equal((1, 2), (sized, children));

        UISystem.BuildDrawLists();
        Assert.Equal(1, scene.Canvas.DrawList.QuadCount);
        image.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UISystem.BuildDrawLists();
        // A fully transparent group leaves its quads out of the list instead of adding invisible
        // ones.
        Assert.Equal(0, scene.Canvas.DrawList.QuadCount);
    }
}
