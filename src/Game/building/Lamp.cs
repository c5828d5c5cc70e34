/*
 * Lights the lamp's children only while it is both switched on and powered: setState takes the
 * switch and rechecks power, setPowered takes power alone, and both finish in setLights.
 */
namespace Tarnvel;

/// <summary>A placed lamp: switched on and powered by a running generator within 8 m, it lights.</summary>
public class Lamp : Interactable
{
    public bool state;
    public bool powered;
    public bool lights;

    public override string hint()
    {
        if (!powered) return "";
        return state ? "Turn Off" : "Turn On";
    }

    public override void trigger()
    {
        // state stays as it was here; only setState changes it.
        InteractionInterface.sendLamp(Placed.Position);
        Generator.PlaySwitch(Transform.Position);
    }

    public override void setup() => InteractionInterface.requestLamp(Placed.Position);

    public void setState(bool on)
    {
        state = on;
        powered = Electricity.checkPower(Transform.Position, Electricity.Range);
        setLights(powered && state);
    }

    public void setPowered(bool power)
    {
        if (power == powered) return;
        powered = power;
        // state outlasts a power loss, so a lamp left on relights when power returns.
        setLights(powered && state);
    }

    public void setLights(bool on)
    {
        // With lights already false, setLights(false) leaves the children's Enabled values
        // untouched.
        if (on == lights) return;
        lights = on;
        foreach (string name in LightChildren)
        {
            // A missing child, or one without a Light, is skipped.
            if (Transform.Find(name)?.GameObject.GetComponent<Corvanth.Engine.Light>() is { } light) light.Enabled = on;
        }
    }

    private static readonly string[] LightChildren = ["light_0", "light_1"];
}
