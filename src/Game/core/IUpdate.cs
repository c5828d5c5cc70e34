using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A behaviour driven by <see cref="UpdateManager"/>: one start call, then one update per frame.</summary>
public interface IUpdate
{
    /// <summary>The scene behaviour whose active-and-enabled state gates the calls.</summary>
    Behaviour LocalBehaviour { get; }

    bool IsStarted { get; set; }

    void DoStart();

    void DoUpdate();
}
