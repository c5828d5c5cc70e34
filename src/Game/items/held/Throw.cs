using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A thrown item (grenade, flare, smoke bomb): the fire key plays the throwing clip and at its end
/// asks the host to throw it along the view. The host spends the item, then creates the object on
/// every peer, so no device makes thrown objects for everyone on its own.
/// </summary>
public partial class Throw : Useable
{
    /// <summary>The push a throw gives along the view.</summary>
    public const float ThrowForce = 1500f;

    /// <summary>
    /// Metres from the holder's feet within which the host takes the point a throw starts from: the
    /// eye's height and the half metre behind it, and the slack of where each device has the holder.
    /// </summary>
    public const float ThrowReach = 2.5f + HostSlack;

    private Action? thrown;

    public override void equip() => EquipStep();

    public override void startPrimary()
    {
        Equipment.busy = true;
        UseSound(0.5f);
        thrown ??= Thrown;
        Viewmodel.play("use", thrown);
    }

    /// <summary>The clip has ended: the throw from just behind the eye along the view.</summary>
    private void Thrown()
    {
        if (!this) return;
        int before = HeldAmount;
        if (Camera.Main is { } camera)
        {
            Vector3 forward = camera.Transform.Forward;
            Request(nameof(askThrow), camera.Transform.Position - forward * EyeOffset, forward * ThrowForce);
        }
        PutAwaySpent(before);
    }

    /// <summary>
    /// Host: the living holder throws the throwable the host has in its hand, from near its body with
    /// at most a throw's push; one is spent before the object appears for everyone.
    /// </summary>
    [PunRPC]
    public void askThrow(Vector3 position, Vector3 force, PhotonMessageInfo info)
    {
        if (!FromLivingHolder(info, nameof(askThrow))) return;
        int id = HeldItem;
        if (ItemType.getType(id) != (int)EItemType.throwable) return;
        if (!NearHolder(position, ThrowReach) || !ReceivedValues.IsFinite(force)) return;
        float push = force.Length();
        if (push > SpawnProjectiles.MaxForce) force *= SpawnProjectiles.MaxForce / push;
        if (!SpendHeld()) return;
        SpawnProjectiles.throwProjectile(id, position, force);
    }
}
