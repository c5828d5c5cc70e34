using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Number text for everything stored or sent: the invariant culture, 0 or "0" on failure.</summary>
public static class NetworkFix
{
    public static int ParseToInt(string? text)
    {
        try
        {
            return int.Parse(text!, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            Log.Warning(e);
            return 0;
        }
    }

    /// <summary>Only a decimal point is a separator; "1,5" is not a number here.</summary>
    public static float ParseToFloat(string? text)
    {
        try
        {
            return float.Parse(text!, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            Log.Warning(e);
            return 0f;
        }
    }

    public static string ParseToString(float value)
    {
        try
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            Log.Warning(e);
            return "0";
        }
    }
}
