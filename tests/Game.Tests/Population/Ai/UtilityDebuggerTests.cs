/*
 * Checks the text plots of response curves: Plot returns the picture as a string, and PrintCurve
 * logs it or warns when the size cannot be drawn. The expected strings fix the row labels, the
 * padding and the axis line exactly.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Ai;

public class UtilityDebuggerTests
{
    [Fact]
    public void A_curve_is_drawn_row_by_row_above_its_axis()
    {
        Log.ConsoleEnabled = false;
        using var capture = new LogCapture();
        // Five columns sample x at 0, 0.25, 0.5, 0.75 and 1. The step rises at 0.5, so the last
        // three land in the top row.
        UtilityDebugger.PrintCurve(new StoicResponse { type = StoicFunctionType.Step, slope = 1f, threshold = 0.5f }, 5, 3);
        Assert.Contains((LogLevel.Info,
            "1.00 |  ***\n" +
            "0.50 |     \n" +
            "0.00 |**   \n" +
            "0.00 +-----"), capture.Entries);
    }

    [Fact]
    public void A_linear_curve_climbs_through_every_row()
    {
        Assert.Equal(
            "1.00 |    *\n" +
            "0.75 |   * \n" +
            "0.50 |  *  \n" +
            "0.25 | *   \n" +
            "0.00 |*    \n" +
            "0.00 +-----", UtilityDebugger.Plot(new StoicResponse(1f), 5, 5));
    }

    /// <summary>
    /// A height of 1 is refused even with a valid width; exactly one warning and no plot may be
    /// logged.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 1)]
    [InlineData(-3, -3)]
    public void A_plot_too_small_to_draw_is_refused_with_a_warning(int width, int height)
    {
        Log.ConsoleEnabled = false;
        using var capture = new LogCapture();
        UtilityDebugger.PrintCurve(new StoicResponse(1f), width, height);
        Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, capture.Entries[0].Level);
    }
}
