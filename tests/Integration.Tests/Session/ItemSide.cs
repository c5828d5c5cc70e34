using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// World items on a peer set up by <see cref="PlaySide"/>: placing on the host, taking as the item's
/// own trigger does, a forged pick-up and removal from a cheating peer, and what this peer shows or
/// the host records near a place. Places are "x,y,z" texts; only x and z are compared, since items
/// settle on the ground.
/// </summary>
public static class ItemSide
{
    /// <summary>Host: an item lying at the ground below a place, as a drop leaves it.</summary>
    public static void Spawn(int id, string place) => SpawnItems.spawn(id, 1, ItemState.getState(id), Parse(place));

    /// <summary>The ids of the models this peer shows within 5 cm of a place (across x and z), sorted.</summary>
    public static string ShownAt(string place)
    {
        Vector3 at = Parse(place);
        var ids = new List<string>();
        foreach (ItemsRegion region in SpawnItems.regions)
        {
            foreach (GameObject model in region.models)
            {
                if (model && Flat(model.Transform.Position, at)) ids.Add(model.Name);
            }
        }
        ids.Sort(StringComparer.Ordinal);
        return string.Join(",", ids);
    }

    /// <summary>Host: the ids recorded within 5 cm of a place, sorted.</summary>
    public static string RecordedAt(string place)
    {
        Vector3 at = Parse(place);
        var ids = new List<string>();
        foreach (ItemsRegion region in SpawnItems.regions)
        {
            foreach (ServerItem item in region.items)
            {
                if (Flat(item.position, at)) ids.Add(item.id.ToString(CultureInfo.InvariantCulture));
            }
        }
        ids.Sort(StringComparer.Ordinal);
        return string.Join(",", ids);
    }

    /// <summary>This peer's player takes the item shown at a place through the item's own trigger; false when none is shown there.</summary>
    public static bool Take(string place)
    {
        if (Model(place) is not { } model) return false;
        model.GetComponent<Item>()!.trigger();
        return true;
    }

    /// <summary>A client asks for an item it cannot reach, as a forged pick-up would, and tells everyone to drop another.</summary>
    public static void Cheat(string far, string other)
    {
        MyView view = SpawnItems.view!;
        view.RPC(nameof(SpawnItems.askItem), RpcTarget.MasterClient, Ground(far), MyNetwork.LocalPlayer);
        view.RPC(nameof(SpawnItems.destroyItem), RpcTarget.Others, Ground(other));
    }

    /// <summary>Host: the amount of an item in that player's inventory.</summary>
    public static long Holds(string accountId, int id) =>
        NetworkUserList.getUserFromID(accountId)?.model?.GetComponent<Inventory>()?.Count(id) ?? -1;

    /// <summary>Whether the world item manager of this peer's level has woken.</summary>
    public static bool Ready() => SpawnItems.tool is { } manager && manager;

    public static void Stop() => SpawnItems.regions = SpawnItems.NewGrid();

    // The record's own position, where the model lies: a forged request names it exactly.
    private static Vector3 Ground(string place)
    {
        Vector3 at = Parse(place);
        foreach (ItemsRegion region in SpawnItems.regions)
        {
            foreach (GameObject model in region.models)
            {
                if (model && Flat(model.Transform.Position, at)) return model.Transform.Position;
            }
        }
        return at;
    }

    private static GameObject? Model(string place)
    {
        Vector3 at = Parse(place);
        foreach (ItemsRegion region in SpawnItems.regions)
        {
            foreach (GameObject model in region.models)
            {
                if (model && Flat(model.Transform.Position, at)) return model;
            }
        }
        return null;
    }

    private static bool Flat(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 0.05f && MathF.Abs(a.Z - b.Z) < 0.05f;

    private static Vector3 Parse(string place)
    {
        float[] v = [.. place.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture))];
        return new Vector3(v[0], v[1], v[2]);
    }
}
