using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Base of every held-item behaviour; <c>Equipment</c> drives it through these operations. One lives
/// on the item's view-model template (inert), one on the local player while held, one on the holder's
/// player object on the host (the receiver of the item's requests) and, briefly, one on the copy that
/// another player's body shows in hand.
/// </summary>
public abstract partial class Useable : StatsBehaviour, IViewContainer
{
    /// <summary>Euler angles of an item in a third-person hand.</summary>
    public static readonly Vector3 HandRotation = new(0f, -90f, 0f);

    public UseableData? data;

    public UseableData? Data => data;

    public virtual MyView? CachedView { get; set; }

    public virtual MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>
    /// Only a copy on an object with a network view (a player) ever runs: templates and the models in
    /// other players' hands switch themselves off.
    /// </summary>
    protected sealed override void Awake()
    {
        if (GetComponent<MyView>() is null)
        {
            Enabled = false;
            return;
        }
        DoAwake();
    }

    public virtual void dequip() { }

    /// <summary>
    /// Takes the item in hand with the shared equip step, so an item class without its own still
    /// becomes ready once its "equip" clip has played (at once without one).
    /// </summary>
    public virtual void equip() => EquipStep();

    public virtual void startPrimary() { }
    public virtual void startSecondary() { }
    public virtual void stopPrimary() { }
    public virtual void stopSecondary() { }
    public virtual void tick() { }
    public virtual void DoAwake() { }

    /// <summary>Turns this view-model copy into the prop in a third-person body's hand (the left one for a left-hand item).</summary>
    public virtual void SetupCharacter(Character ch)
    {
        ch.cp ??= new ChildParent(ch);
        Transform? hand = ch.cp.Find(data is { leftHand: true } ? Character.leftHandHash : Character.rightHandHash);
        Transform.SetParent(hand, false);
        Transform.LocalEulerAngles = HandRotation;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        GameObject.Tag = ch.defTag;
        GameObject.Layer = ch.defLayer;
        foreach (MeshRenderer renderer in GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.GameObject.Tag = ch.defTag;
            renderer.GameObject.Layer = ch.defLayer;
            renderer.CastShadows = true;
            renderer.ReceiveShadows = true;
        }
    }
}
