using System.Globalization;

namespace Tarnvel;

/// <summary>The display description of an item id, with the instance's state in place of "{0}".</summary>
public static class ItemDescription
{
    public static string getDescription(int id, string state)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Texts.GetDesc(id), state);
        }
        catch (Exception)
        {
            return Texts.Loc("ERROR_NO_NAME");
        }
    }
}
