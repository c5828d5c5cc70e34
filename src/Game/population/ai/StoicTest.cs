using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Test bench for presets: builds the <see cref="Stoic"/> on its own object when it starts and
/// ticks it every frame, with no creature around it.
/// </summary>
public class StoicTest : UpdateBehaviour
{
    /// <summary>Authored with the bench; nothing reads it.</summary>
    public float health = 100f;

    private Stoic? stoic;

    public override void DoStart()
    {
        stoic = GetComponent<Stoic>();
        if (stoic is null)
        {
            Log.Warning("StoicTest on '" + Name + "' has no Stoic to run.");
            return;
        }
        stoic.Initialize();
    }

    public override void DoUpdate() => stoic?.Tick();
}
