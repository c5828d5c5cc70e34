/*
 * Checks how anchors, pivot, anchored position and size delta combine into a rectangle, and how
 * that rectangle reacts to resizing, reparenting, canvas scaling and screen-point conversion. Most
 * tests build a UITestScene, hang a parent of known size under its root and compare the child with
 * figures worked out by hand. Coordinates are centred on the parent's pivot, with Y pointing up.
 * The canvas scaler test works on a bare HeadlessHost instead, because it needs a canvas with its
 * own reference resolution.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent is 400 x 300 with its pivot in the middle, so its rectangle spans (-200,-150)..(200,150).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 50f, 25f)]       // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, -190f, -130f, -90f, -80f)]               // bottom-left corner, pivot bottom-left
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 90f, 80f, 190f, 130f)]                 // top-right corner, pivot top-right
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f, 0f, 100f, 50f, -200f, 100f, -100f, 150f)]                 // top-left, pivot top-left
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -130f, 190f, 130f)]            // stretched with a 10/20 inset
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 5f, 0f, 30f, -200f, -145f, 200f, -115f)]                // stretched along the bottom edge
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0.5f, 0f, 0f, 0f, 10f, -100f, -5f, 100f, 5f)]           // half-width band, pivot at its left
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_the_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float xMin, float yMin, float xMax, float yMax)
    {
        var scene = new UITestScene();
        RectTransform parent = UITestScene.Rect(scene.Root, "Parent", new Vector2(400f, 300f));
        RectTransform child = UIFactory.CreateObject("Child", parent);
        // Set takes anchor minimum, anchor maximum, pivot, anchored position and size delta, in
        // that order. The size is the anchor span plus the size delta: the inset row gives 400 -
        // 20 = 380 by 300 - 40 = 260, hence -190..190 and -130..130. With both anchors on one
        // point the span is zero and the delta is the size itself.
        child.Set(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY), new Vector2(sizeX, sizeY));

        // The rectangle's corners in the parent's space.
        Vector3 low = child.LocalPosition + new Vector3(child.Rect.XMin, child.Rect.YMin, 0f);
        // LocalPosition is where the pivot sits and Rect is measured from the pivot, so their sum
        // is a corner in the parent's space.
        Vector3 high = child.LocalPosition + new Vector3(child.Rect.XMax, child.Rect.YMax, 0f);
        Assert.Equal(xMin, low.X, 3);
        Assert.Equal(yMin, low.Y, 3);
        Assert.Equal(xMax, high.X, 3);
        Assert.Equal(yMax, high.Y, 3);
        Assert.Equal(new Vector2(posX, posY), child.AnchoredPosition);
    }

    [Fact]
    public void A_parent_resize_keeps_anchored_positions_and_stretches_stretched_children()
    {
        var scene = new UITestScene();
        RectTransform parent = UITestScene.Rect(scene.Root, "Parent", new Vector2(400f, 300f));
        RectTransform corner = UIFactory.CreateObject("Corner", parent);
        // Anchors and pivot all sit at the top-right corner, so the position is a distance from
        // that corner.
        corner.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(50f, 50f));
        RectTransform fill = UIFactory.CreateObject("Fill", parent);
        fill.Stretch(5f, 5f, 5f, 5f);

        // The parent now reaches (300, 100) from its centre. The corner child lands at 300 - 10 =
        // 290 and 100 - 10 = 90, and the fill loses 5 on each side, giving 590 by 190.
        parent.SizeDelta = new Vector2(600f, 200f);

        Assert.Equal(new Vector2(-10f, -10f), corner.AnchoredPosition);
        Assert.Equal(new Vector3(290f, 90f, 0f), corner.LocalPosition);
        Assert.Equal(new Vector2(590f, 190f), fill.Rect.Size);
        Assert.Equal(new Vector2(5f, 5f), fill.OffsetMin);
        // OffsetMax is measured from the upper-right anchor, so an inset there is negative.
        Assert.Equal(new Vector2(-5f, -5f), fill.OffsetMax);
    }

    [Fact]
    public void Size_helpers_follow_the_current_anchors()
    {
        var scene = new UITestScene();
        RectTransform parent = UITestScene.Rect(scene.Root, "Parent", new Vector2(400f, 300f));
        RectTransform child = UIFactory.CreateObject("Child", parent);
        // The anchors span the left half of the width and the full height, which is 200 by 300
        // units.
        child.Set(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 120f);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 100f);
        Assert.Equal(new Vector2(120f, 100f), child.Rect.Size);
        // The helper stores the wanted size minus the anchor span: 120 - 200 = -80 and 100 - 300 =
        // -200.
        Assert.Equal(new Vector2(-80f, -200f), child.SizeDelta);

        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 20f, 60f);
        // The parent's top edge is at 150, so an inset of 20 puts the child's top at 130, whatever
        // its pivot.
        Assert.Equal(150f - 20f, child.LocalPosition.Y + child.Rect.YMax, 3);
        Assert.Equal(60f, child.Rect.Height, 3);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 15f, 30f);
        Assert.Equal(-200f + 15f, child.LocalPosition.X + child.Rect.XMin, 3);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_with_and_without_a_camera()
    {
        var scene = new UITestScene();
        // The screen centre is (640, 360), so the box is centred on pixel (740, 410) and spans
        // 640..840 by 360..460. The probes at x = 645 and x = 635 fall 5 pixels either side of its
        // left edge.
        RectTransform box = UITestScene.Rect(scene.Root, "Box", new Vector2(200f, 100f), new Vector2(100f, 50f));

        // Overlay: the canvas is screen pixels, centred on the screen.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(740f, 410f), null, out Vector2 local));
        Assert.Equal(new Vector2(0f, 0f), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(645f, 365f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(635f, 365f)));

        // Camera space: the canvas fills the camera's view, so the same pixels land on the same points.
        var cam = new GameObject("Camera").AddComponent<Camera>();
        scene.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        scene.Canvas.WorldCamera = cam;
        scene.Canvas.PlaneDistance = 10f;
        // Layout runs again so that the conversions below see the canvas as placed by the new
        // mode, camera and distance.
        UISystem.UpdateLayout();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(740f, 410f), cam, out Vector2 viaCamera));
        Assert.Equal(0f, viaCamera.X, 2);
        Assert.Equal(0f, viaCamera.Y, 2);
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(cam, box.Position);
        Assert.Equal(740f, screen.X, 1);
        Assert.Equal(410f, screen.Y, 1);
    }

    [Fact]
    public void A_canvas_scaler_matches_the_reference_resolution()
    {
        var host = new HeadlessHost();
        Canvas canvas = UIFactory.CreateCanvas(referenceResolution: new Vector2(640f, 360f));
        UISystem.UpdateLayout();
        // The 1280x720 screen is twice the reference in both directions, so the scale is 2 and the
        // canvas still measures 640 by 360 units.
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(640f, 360f), canvas.RectTransform.Rect.Size);
        // The host is needed for being constructed before the canvas; the discard only gives the
        // local a use.
        _ = host;
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_or_the_anchored_position_as_asked()
    {
        var scene = new UITestScene();
        RectTransform a = UITestScene.Rect(scene.Root, "A", new Vector2(200f, 200f), new Vector2(-300f, 0f));
        RectTransform b = UITestScene.Rect(scene.Root, "B", new Vector2(200f, 200f), new Vector2(300f, 0f));
        RectTransform child = UITestScene.Rect(a, "Child", new Vector2(20f, 20f), new Vector2(10f, 10f));
        Vector3 world = child.Position;

        // The child's world X is -300 + 10 = -290 from the centre. Seen from B at 300 that is
        // -590, so keeping the world place has to rewrite the anchored position.
        child.SetParent(b, true);
        Assert.Equal(world, child.Position);
        Assert.Equal(new Vector2(-590f, 10f), child.AnchoredPosition);

        // With false the anchored position is carried over unchanged, and the child moves in the
        // world along with its new parent.
        child.SetParent(a, false);
        Assert.Equal(new Vector2(-590f, 10f), child.AnchoredPosition);
    }
}
