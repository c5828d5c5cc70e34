namespace Photon.Pun;

/// <summary>
/// Loads the level of a session the relay described (or of an offline session) and reports once
/// through <paramref name="onDone"/> whether it is ready to join. The session flow supplies it
/// (<see cref="NeutronManager.levelLoader"/>).
/// </summary>
public delegate void NetworkLevelLoad(int map, bool pvp, string? version, int time, int seconds, int mode, int[]? mods, Action<bool> onDone);
