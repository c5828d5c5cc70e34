namespace Tarnvel;

/// <summary>The navigation of the loaded map: the area flags that registered while its objects loaded, and the loading of their graphs.</summary>
public static class LevelNavigation
{
    /// <summary>The map's navigation flags in registration order; the level load empties it before objects load.</summary>
    public static readonly List<FlagPlacer> placers = [];

    /// <summary>Loads the graphs of the registered flags. The stored graphs arrive with the navigation build; until then a map loads none.</summary>
    public static void Load()
    {
    }
}
