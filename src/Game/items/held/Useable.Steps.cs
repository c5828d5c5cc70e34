using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The steps every held item shares, and the way its requests reach the host.</summary>
public abstract partial class Useable
{
    /// <summary>Metres behind the camera where aim rays start, and ahead of it where held-item sounds play.</summary>
    public const float EyeOffset = 0.5f;

    /// <summary>Equip step: the arms' "equip" clip, after which the item takes keys.</summary>
    public static void EquipStep() => Viewmodel.play("equip", static () => Equipment.setup = true);

    /// <summary>Use sound: the held item's "use" sound just ahead of the camera; nothing for an item without one.</summary>
    public static void UseSound(float volume)
    {
        if (Camera.Main is not { } camera) return;
        if (ItemsLoader.GetItem(Equipment.id)?.useableData?.GetAudioPath("use") is not { Length: > 0 } path) return;
        Vector3 forward = camera.Transform.Forward;
        NetworkSounds.askSound(path, camera.Transform.Position + forward * EyeOffset, volume, GameRandom.Range(0.9f, 1.1f), 1f);
    }

    private static readonly RaycastHit[] AimHits = new RaycastHit[8];

    /// <summary>
    /// Aim ray: from half a metre behind the camera along its view, the nearest hit that is not the
    /// local player's own body (the ray starts inside it); false without a camera or a hit.
    /// </summary>
    public static bool AimRay(float length, int mask, out RaycastHit hit)
    {
        hit = default;
        if (Camera.Main is not { } camera) return false;
        Vector3 forward = camera.Transform.Forward;
        int count = Physics.RaycastNonAlloc(camera.Transform.Position - forward * EyeOffset, forward, AimHits, length, mask);
        Transform? own = Player.modelTransform;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            RaycastHit candidate = AimHits[i];
            if (candidate.Collider is not { } collider || !collider) continue;
            if (own is not null && own && collider.Transform == own) continue;
            if (!found || candidate.Distance < hit.Distance) hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// A request to the host: handled here on the host (the local delivery of a call to the master
    /// client), otherwise sent through the holder's view.
    /// </summary>
    protected void Request(string method, params object?[] args)
    {
        if (LocalView is not { } view)
        {
            Log.Warning("No network view to send " + method + " through.");
            return;
        }
        view.RPC(method, RpcTarget.MasterClient, args);
    }

    /// <summary>Host: the request came from the device that owns the holder's view; anything else is dropped with a line.</summary>
    protected bool FromHolder(PhotonMessageInfo info, string method)
    {
        if (!MyNetwork.IsMasterClient) return false;
        if (LocalView is { } view && ReceivedValues.SenderOf(info) == view.Owner) return true;
        Log.Warning("Dropped " + GetType().Name + "." + method + " from connection " + info.Sender + ": only the holder's own device sends it.");
        return false;
    }

    /// <summary>Host: the holder's vitals, found on its own object.</summary>
    protected Life? HolderLife => GetComponent<Player>()?.lifeLocal ?? GetComponent<Life>();

    /// <summary>Host: the item the host has on record in the holder's hand; -1 when none.</summary>
    protected int HeldItem => GetComponent<Clothes>()?.item ?? -1;
}
