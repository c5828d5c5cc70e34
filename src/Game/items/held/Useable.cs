using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Base of every held-item behaviour; <c>Equipment</c> drives it through these operations.</summary>
public abstract class Useable : StatsBehaviour
{
    public UseableData? data;

    public UseableData? Data => data;

    public virtual void dequip() { }
    /// <summary>Takes the item in hand; an item without an equip step of its own is ready at once.</summary>
    public virtual void equip() => Equipment.setup = true;
    public virtual void startPrimary() { }
    public virtual void startSecondary() { }
    public virtual void stopPrimary() { }
    public virtual void stopSecondary() { }
    public virtual void tick() { }
    public virtual void DoAwake() { }

    /// <summary>Places this item's model in a third-person body's hand (the left one for a left-hand item).</summary>
    public virtual void SetupCharacter(Character character)
    {
        character.cp ??= new ChildParent(character);
        Transform? hand = character.cp.Find(data is { leftHand: true } ? Character.leftHandHash : Character.rightHandHash);
        Transform.SetParent(hand, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }
}
