using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A planted crop: ripe once its growth time has passed since the second its state names.</summary>
public class Harvest : Interactable
{
    public const float GrowInterval = 3f;

    /// <summary>The game-clock second from which growth counts.</summary>
    public long state = int.MaxValue;

    public bool ready;

    public override string hint() => ready ? "Harvest" : "";

    public override void trigger() => InteractionInterface.sendHarvest(Placed.Position);

    public override void setup()
    {
        InteractionInterface.requestHarvest(Placed.Position);
        StartCoroutine(Growing(GameRandom.Range(1f, 2f)));
    }

    private System.Collections.IEnumerator Growing(float first)
    {
        yield return new WaitForSeconds(first);
        while (!ready)
        {
            grow();
            yield return new WaitForSeconds(GrowInterval);
        }
    }

    public void setState(int planted)
    {
        state = planted;
        grow();
    }

    /// <summary>Ripens the crop once its time has come; a model whose name is no item id never ripens.</summary>
    public void grow()
    {
        if (ready) return;
        if (!int.TryParse(Placed.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return;
        int growth = HarvestStats.getGrowth(id);
        if (growth <= 0 || growth >= Epoch.getSeconds() - state) return;
        ready = true;
        if (Resources.Load<Material>("Textures/Barricades/" + Placed.GameObject.Name + "/matPlant") is not { } ripe) return;
        foreach (Renderer renderer in GetComponentsInChildren<Renderer>()) renderer.SharedMaterial = ripe;
    }
}
