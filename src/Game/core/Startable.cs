using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A behaviour whose one-time start runs only in a playing scene (not in "menu", "setup" or before any scene).</summary>
public abstract class Startable : Behaviour
{
    public virtual void DoStart() { }

    protected override void Start()
    {
        string? scene = Level.currentSceneName;
        if (string.IsNullOrEmpty(scene) || scene == "menu" || scene == "setup") return;
        DoStart();
    }
}
