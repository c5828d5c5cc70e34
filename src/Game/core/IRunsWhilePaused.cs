namespace Tarnvel;

/// <summary>
/// A behaviour the world's pause does not stop: the HUD that closes the pause menu, the busy overlay,
/// scroll lists and the on-screen controls. Every other registered behaviour waits while the world is paused.
/// </summary>
public interface IRunsWhilePaused
{
}
