using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public class UIFrameAllocationTests
{
    [Fact]
    public void Laying_out_and_drawing_a_200_widget_panel_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost();
        var (canvas, driver, scroll) = SamplePanel.Build();
        host.Input.MousePosition = new Vector2(640f, 360f);
        // Warm up: every row scrolls into view once, so each text has laid itself out before.
        for (int i = 0; i < 12; i++)
        {
            scroll.VerticalNormalizedPosition = (i % 10) / 10f;
            host.Step();
            UISystem.BuildDrawLists();
        }
        Assert.True(canvas.DrawList.Glyphs.Length > 150, $"{canvas.DrawList.Glyphs.Length} glyphs");
        Assert.True(canvas.DrawList.QuadCount > 40, $"{canvas.DrawList.QuadCount} quads");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Every frame changes a size (a full layout rebuild) and scrolls the list (new clipping and culling).
            driver.PreferredHeight = 44f + (i & 1);
            scroll.VerticalNormalizedPosition = (i % 10) / 10f;
            host.Step();
            UISystem.BuildDrawLists();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
