using System.Globalization;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Authoring aid: draws a response curve as text in the log.</summary>
public static class UtilityDebugger
{
    /// <summary>
    /// Logs the curve over 0..1 as <paramref name="width"/> columns and <paramref name="height"/>
    /// rows, each row labelled with its value, "*" where the curve passes, then the axis.
    /// </summary>
    public static void PrintCurve(StoicResponse response, int width, int height)
    {
        if (width < 1 || height < 2)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "A curve plot needs at least 1 column and 2 rows, not {0} x {1}.", width, height));
            return;
        }
        Log.Info(Plot(response, width, height));
    }

    internal static string Plot(StoicResponse response, int width, int height)
    {
        var rows = new int[width];
        for (int column = 0; column < width; column++)
        {
            float x = width == 1 ? 0f : column / (float)(width - 1);
            float y = StoicResponse.Clamp01(response.Evaluate(x));
            rows[column] = (int)MathF.Round(y * (height - 1), MidpointRounding.AwayFromZero);
        }

        var text = new StringBuilder();
        for (int row = height - 1; row >= 0; row--)
        {
            text.Append((row / (float)(height - 1)).ToString("0.00", CultureInfo.InvariantCulture)).Append(" |");
            for (int column = 0; column < width; column++) text.Append(rows[column] == row ? '*' : ' ');
            text.Append('\n');
        }
        text.Append("0.00 +").Append('-', width);
        return text.ToString();
    }
}
