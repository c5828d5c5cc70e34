using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// Crops on a peer set up by <see cref="PlaySide"/> and <see cref="BuildingSide"/>: the game clock,
/// a planting request as the seed bag's use sends it, and what this peer shows of a crop. Places are
/// "x,y,z" texts; plain values in and out.
/// </summary>
public static class CropSide
{
    /// <summary>This peer's game clock reads that second now, as the clock service would set it.</summary>
    public static void SetClock(int seconds) => Epoch.serverTime = seconds - (int)Time.RealtimeSinceStartupAsDouble;

    /// <summary>This peer's game clock.</summary>
    public static int Clock() => Epoch.getSeconds();

    /// <summary>Host: the top of what stands at the place's x and z (the ground or what is on it), as the seed bag's aim would hit it ("" for nothing).</summary>
    public static string Surface(string place)
    {
        Vector3 at = Parse(place);
        return Physics.Raycast(new Vector3(at.X, 500f, at.Z), -Vector3.UnitY, out RaycastHit hit, 1000f, RayMasks.PLACEABLE) ? Text(hit.Point) : "";
    }

    /// <summary>The held seed bag's planting request for the first cell, with the planting time the device claims.</summary>
    public static void AskPlant(string place, string claimedState) =>
        Player.model!.LocalView!.RPC(nameof(Plant.askBuild), RpcTarget.MasterClient, 0, 0, Parse(place), Vector3.Zero, claimedState);

    /// <summary>What this peer shows of a crop at the place: "ripe", "growing", or "" when it shows none.</summary>
    public static string Shows(string place) => InteractionInterface.Shown<Harvest>(Parse(place)) switch
    {
        { ready: true } => "ripe",
        { } => "growing",
        null => "",
    };

    /// <summary>
    /// Asks the host again for the crop's planting time, forgetting the one shown meanwhile. The
    /// answer comes after everything this peer sent before it, so once it is back (<see cref="Answered"/>)
    /// the host has dealt with those requests.
    /// </summary>
    public static void AskAgain(string place)
    {
        if (InteractionInterface.Shown<Harvest>(Parse(place)) is not { } crop) return;
        crop.state = int.MaxValue;
        InteractionInterface.requestHarvest(Parse(place));
    }

    /// <summary>The host's answer to <see cref="AskAgain"/> has come back.</summary>
    public static bool Answered(string place) => InteractionInterface.Shown<Harvest>(Parse(place)) is { state: not int.MaxValue };

    /// <summary>The interact key on the crop at the place.</summary>
    public static void Harvest(string place) => InteractionInterface.Shown<Harvest>(Parse(place))?.trigger();

    /// <summary>Host: the state of the record at the place, or "none".</summary>
    public static string Record(string place) => SpawnBarricades.GetServerBarricade(Parse(place))?.state ?? "none";

    public static void Stop() => Epoch.serverTime = -1;

    private static string Text(Vector3 p) => string.Join(",", new[] { p.X, p.Y, p.Z }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

    private static Vector3 Parse(string place)
    {
        float[] v = [.. place.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture))];
        return new Vector3(v[0], v[1], v[2]);
    }
}
