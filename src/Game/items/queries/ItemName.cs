namespace Tarnvel;

/// <summary>The display name of an item id in the current language.</summary>
public static class ItemName
{
    public static string getName(int id)
    {
        try
        {
            return Texts.GetName(id);
        }
        catch (Exception)
        {
            return Texts.Loc("ERROR_NO_NAME");
        }
    }
}
