using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnBarricades
{
    /// <summary>Seconds between two decay passes.</summary>
    public const float DecayInterval = 60f;

    /// <summary>Health a barricade loses in a decay pass.</summary>
    public const int DecayAmount = 5;

    /// <summary>The repair cabinet: it mends instead of decaying.</summary>
    public const int RepairCabinet = 16029;

    /// <summary>What the cabinet burns: one unit per repair.</summary>
    public const int RepairFuel = 18003;

    public const float RepairRange = 25f;

    /// <summary>Health one unit of fuel gives back.</summary>
    public const int RepairAmount = 100;

    // The records of the cell being decayed, as they stood when the cell's turn came.
    private static readonly List<ServerBarricade> pass = new(25);

    private IEnumerator DecayProcess()
    {
        if (!MyNetwork.IsMasterClient) yield break;
        var wait = new WaitForSeconds(DecayInterval);
        while (MyNetwork.IsConnected)
        {
            yield return wait;
            if (!MyNetwork.IsConnected || !MyNetwork.IsMasterClient) yield break;
            DecayPass();
        }
    }

    /// <summary>
    /// Host: every record of every cell once, in list order: a repair cabinet mends what stands round
    /// it, anything else that decays loses <see cref="DecayAmount"/>. A record destroyed earlier in the
    /// pass (a blast, a broken neighbour) is passed over.
    /// </summary>
    public static void DecayPass()
    {
        for (int x = 0; x < RegionCount; x++)
        for (int y = 0; y < RegionCount; y++)
        {
            List<ServerBarricade> records = regions[x, y].barricades;
            if (records.Count == 0) continue;
            pass.Clear();
            pass.AddRange(records);
            for (int i = 0; i < pass.Count; i++)
            {
                ServerBarricade record = pass[i];
                if (record.destroyed) continue;
                if (record.id == RepairCabinet) Repair(record);
                else if (!BarricadeStats.getIgnoreDecay(record.id)) Damage(record, DecayAmount);
            }
        }
        pass.Clear();
    }

    /// <summary>
    /// One cabinet's work: each damaged barricade of its own cell within range, then each damaged
    /// piece within range, gets <see cref="RepairAmount"/> for one unit of fuel, until the fuel is out.
    /// </summary>
    private static void Repair(ServerBarricade cabinet)
    {
        Vector3 at = cabinet.position;
        GetBarricades(at, RepairRange, bars);
        ServerStructure[] pieces = SpawnStructures.getStructures(at, RepairRange);
        bool fuelled = true;
        for (int i = 0; i < bars.Count && fuelled; i++)
        {
            ServerBarricade candidate = bars[i];
            if (candidate.destroyed || BarricadeStats.getIgnoreDecay(candidate.id) || candidate.health >= BarricadeStats.getHealth(candidate.id)) continue;
            if (!TakeFuel(cabinet)) fuelled = false;
            else Damage(candidate, -RepairAmount);
        }
        bars.Clear();
        if (!fuelled) return;
        foreach (ServerStructure piece in pieces)
        {
            if (piece.health >= StructureStats.getHealth(piece.id)) continue;
            if (!TakeFuel(cabinet)) return;
            SpawnStructures.Damage(piece, -RepairAmount);
        }
    }

    /// <summary>Takes one unit of fuel out of the cabinet, searching column by column; false when there is none.</summary>
    private static bool TakeFuel(ServerBarricade cabinet)
    {
        ClientItem[,] items = InteractionInterface.getCrateItems(cabinet);
        for (int column = 0; column < items.GetLength(1); column++)
        for (int row = 0; row < items.GetLength(0); row++)
        {
            if (items[row, column].id != RepairFuel || items[row, column].amount < 1) continue;
            InteractionInterface.tellCrateRemoveNoPlayer(cabinet.position, row, column, false);
            return true;
        }
        return false;
    }
}
