namespace Tarnvel.Mods;

/// <summary>An item's rating counters as the web scripts count them; dislikes are a negative sum.</summary>
[Serializable]
public class NetworkWorkshopRate
{
    public int overall;
    public int positive;
    public int negative;
    public int rating_day;
    public int rating_week;
    public int rating_month;
    public int rating_year;
}
