namespace Tarnvel;

/// <summary>A patch that hurts the local player by <see cref="_damage"/> each time they walk in (barbed wire, fire).</summary>
public class DamageZone : HazardZone
{
    public int _damage = 10;
    public string _reason = "Died because of collision!";

    protected override void Hurt(Life life) => life.damage(_damage, _reason);
}
