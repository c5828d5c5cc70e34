using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A navigation flag: marks an area of <see cref="width"/> by <see cref="height"/> metres whose graph is stored under <see cref="guid"/>.</summary>
public class FlagPlacer : Behaviour
{
    public string guid = "";
    public float width;
    public float height;

    private bool _isInitialized;

    /// <summary>Registers the flag with the map's navigation; only the first call does anything.</summary>
    public void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        LevelNavigation.placers.Add(this);
        Log.Info("placer added");
    }
}
