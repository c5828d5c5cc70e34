namespace Tarnvel;

/// <summary>The browser's sort orders, all descending.</summary>
public enum WorkshopFilter
{
    HighestRatedAllTime = 0,
    HighestRatedYear = 1,
    HighestRatedMonth = 2,
    HighestRatedWeek = 3,
    HighestRatedDay = 4,
    Hottest = 5,
    MostDownloaded = 6,
    Newest = 7,
}
