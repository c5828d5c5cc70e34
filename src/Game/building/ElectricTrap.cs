using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A trap that reacts only while a running generator powers it; its sparks show the power.</summary>
public class ElectricTrap : Trap
{
    public bool powered;
    public bool sparks;

    protected override void Start()
    {
        base.Start();
        setPowered(Electricity.checkPower(Transform.Position, Electricity.Range));
    }

    public override void Trigger(GameObject target)
    {
        if (powered) React(target);
    }

    /// <summary>The generators' switch: the power and the sparks follow.</summary>
    public void setPowered(bool on)
    {
        if (on == powered && on == sparks) return;
        powered = on;
        setSparks(on);
    }

    private void setSparks(bool on)
    {
        sparks = on;
        if (Transform.Parent?.Find("spark")?.GameObject.GetComponent<ParticleSystem>() is not { } spark) return;
        if (on) spark.Play();
        else spark.Stop();
    }
}
