using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A trigger volume that hurts whoever walks in, on that player's own peer only: every peer sees
/// every avatar enter, so each one hurts just its own player and the damage is counted once.
/// </summary>
public abstract class HazardZone : Behaviour
{
    private const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        Entered();
        if (!IsLocalPlayer(other)) return;
        if (Player.model?.GetComponent<Life>() is { } life) Hurt(life);
    }

    /// <summary>Any player's collider came in (the local one or a remote one).</summary>
    protected virtual void Entered()
    {
    }

    /// <summary>The local player walked in; <paramref name="life"/> is its vitals.</summary>
    protected abstract void Hurt(Life life);

    /// <summary>The collider belongs to the local player's object: its network view is this peer's.</summary>
    private static bool IsLocalPlayer(Collider other)
    {
        MyView? view = other.GetComponentInParent<MyView>();
        return view is not null && view.IsMine;
    }
}
