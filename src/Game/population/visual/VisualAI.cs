using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A creature's look: chosen once by the host and carried in its record's data, so every peer and
/// every later session shows the same. This base shows nothing and does nothing.
/// </summary>
public class VisualAI : Behaviour
{
    /// <summary>Host: the record's visual data.</summary>
    public virtual List<int> ServerInitialize(SpawnedAI record) => [];

    /// <summary>Host: the brain's share of the look (loot, voices), once the brain exists.</summary>
    public virtual void ServerInitialized(SpawnedAI record)
    {
    }

    /// <summary>Every peer: shows the look the record's data names.</summary>
    public virtual void ClientInitialize(SpawnedAI record)
    {
    }

    /// <summary>A one-shot clip of a stance slot for that many seconds.</summary>
    public virtual void Play(int slot, float seconds)
    {
    }

    /// <summary>Switches the looping clip to a stance slot.</summary>
    public virtual void Stance(int slot)
    {
    }

    /// <summary>Host: sends the stance when it changed since the last send.</summary>
    public virtual void NetworkUpdate()
    {
    }

    /// <summary>Another peer: the host's creature changed stance.</summary>
    public virtual void TellNetworkUpdate(int slot)
    {
    }

    /// <summary>Hit boxes on for 1 (alive), off for 0 (dead).</summary>
    public virtual void ChangeStatus(int status)
    {
    }

    /// <summary>An entry of a visual data list, or the fallback when the list is too short.</summary>
    protected static int Entry(List<int>? data, int index, int fallback) => data is not null && index < data.Count ? data[index] : fallback;

    /// <summary>The pack's clip for a stance slot; slots outside 0..3 give none (-1).</summary>
    protected static int Clip(int[] pack, int slot) => (uint)slot < (uint)pack.Length ? pack[slot] : -1;
}
