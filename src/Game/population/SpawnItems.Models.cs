using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnItems
{
    private static readonly string[] IdTexts = new string[64];

    /// <summary>
    /// Host: sends one cell's items, in list order, to the peer that asked (built here for the host's
    /// own request). Another peer is answered only for cells near where the host sees its player
    /// (one cell of slack for a crossing the host has not seen yet).
    /// </summary>
    [PunRPC]
    public void askAllItems(int player, int x, int y, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || !InGrid(x, y)) return;
        int asker = ReceivedValues.SenderOf(info);
        List<ServerItem> records = regions[x, y].items;
        if (asker == MyNetwork.LocalPlayer)
        {
            foreach (ServerItem record in records.ToArray()) CreateModel(record.id, record.position);
            return;
        }
        if (NetworkUserList.FindByPlayer(asker)?.model is not { } avatar || !avatar) return;
        Point2 seen = NetworkRegions.getRegion(avatar.Transform.Position);
        if (Math.Abs(seen.x - x) > 2 || Math.Abs(seen.y - y) > 2) return;
        foreach (ServerItem record in records.ToArray())
            LocalView?.RPC(nameof(CreateItem), asker, record.id, (Vector3)record.position);
    }

    /// <summary>
    /// The host's answer to this peer's cell request: one item's model, unless the host's word of that
    /// very item reached this peer while the request was out and already shows it.
    /// </summary>
    [PunRPC(HostOnly = true)]
    public void CreateItem(int id, Vector3 position)
    {
        if (!ReceivedValues.TryPosition(ref position)) return;
        Point2 cell = NetworkRegions.getRegion(position);
        if (regions[cell.x, cell.y].announcedWhileAsked.Remove((id, position))) return;
        CreateModel(id, position);
    }

    /// <summary>The host's word that an item was placed in a cell: shown when the cell is in view.</summary>
    [PunRPC(HostOnly = true)]
    public void addItem(int id, int x, int y, Vector3 position)
    {
        if (!InGrid(x, y) || !ReceivedValues.TryPosition(ref position)) return;
        if (!ItemsRegion.acceptable(new Point2(x, y), NetworkRegions.region)) return;
        if (CreateModel(id, position) is null || MyNetwork.IsMasterClient) return;
        // The answer to a request for this cell that is still out may list this item as well.
        Point2 cell = NetworkRegions.getRegion(position);
        ItemsRegion region = regions[cell.x, cell.y];
        if (Time.RealtimeSinceStartup - region.cooldown < AnswerWindow) region.announcedWhileAsked.Add((id, position));
    }

    /// <summary>
    /// Builds an item's model under the models container, turned to a random heading, listed in the
    /// cell of its position and set up for pickup. Nothing for an unknown id; a failure is logged and
    /// the model left out.
    /// </summary>
    public static GameObject? CreateModel(int id, Vector3 position)
    {
        if (ItemWeight.getWeight(id) == ItemWeight.NO_ITEM) return null;
        GameObject? made = null;
        try
        {
            if (ItemsLoader.GetItem(id)?.item is not { } template) throw new InvalidOperationException("no world item template");
            made = Instantiate(template, Models);
            made.Name = IdText(id);
            Vector3 own = template.Transform.LocalEulerAngles;
            made.Transform.Position = position;
            made.Transform.EulerAngles = new Vector3(own.X, draws.Next(0, 360), own.Z);
            Point2 cell = NetworkRegions.getRegion(position);
            regions[cell.x, cell.y].models.Add(made);
            made.GetComponent<Item>()?.DoSetup();
            return made;
        }
        catch (Exception e)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Error spawning: {0} at {1}", id, position));
            Log.Exception(e);
            if (made is { } broken && broken)
            {
                foreach (ItemsRegion region in regions) region.models.Remove(broken);
                Destroy(broken);
            }
            return null;
        }
    }

    private static string IdText(int id)
    {
        // Model names are parsed back into ids; the common small ones are kept so a cell load names without allocating.
        if ((uint)id < IdTexts.Length) return IdTexts[id] ??= id.ToString(CultureInfo.InvariantCulture);
        return id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// This peer's cell changed: cells that left view drop their models, and every cell in view that
    /// shows none is asked for, at most once a second each.
    /// </summary>
    public void onRegionUpdate()
    {
        Point2 here = NetworkRegions.region;
        if (NetworkRegions.lastRegion != Point2.NONE)
        {
            for (int x = 0; x < RegionsX; x++)
            for (int y = 0; y < RegionsY; y++)
            {
                ItemsRegion region = regions[x, y];
                if (region.models.Count == 0 || ItemsRegion.acceptable(new Point2(x, y), here)) continue;
                foreach (GameObject shown in region.models)
                {
                    if (shown) Destroy(shown);
                }
                region.models.Clear();
                region.announcedWhileAsked.Clear();
            }
        }
        float now = Time.RealtimeSinceStartup;
        for (int x = here.x - 1; x <= here.x + 1; x++)
        for (int y = here.y - 1; y <= here.y + 1; y++)
        {
            if (!InGrid(x, y)) continue;
            ItemsRegion region = regions[x, y];
            if (region.models.Count != 0 || !(now - region.cooldown > RequestCooldown)) continue;
            region.cooldown = now;
            region.announcedWhileAsked.Clear();
            if (MyNetwork.IsMasterClient) askAllItems(MyNetwork.LocalPlayer, x, y, default);
            else LocalView?.RPC(nameof(askAllItems), RpcTarget.MasterClient, MyNetwork.LocalPlayer, x, y);
        }
    }
}
