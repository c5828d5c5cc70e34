using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// A hostile device on a peer set up by <see cref="PlaySide"/>: the calls it sends of its own making
/// (claims of where its player stands, bursts of swings, shots and lines, switches and sounds from
/// afar, corpses and buildings that nobody made), and the map teleporter, walls and still creatures
/// the checks are tried against. Places are "x,y,z" texts; plain values in and out.
/// </summary>
public static class CheatSide
{
    private static readonly List<GameObject> Made = [];

    /// <summary>Claims the player stands at the place, as its replication would after walking there.</summary>
    public static void Claim(string place) =>
        Player.model!.LocalView!.RPC(nameof(NetworkInterpolation.Un_TellPosition), RpcTarget.Others, Parse(place));

    /// <summary>Snaps the player to the place for everyone, as a teleport does (this device's own avatar goes there too).</summary>
    public static void Snap(string place) =>
        Player.model!.LocalView!.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, Parse(place), Player.modelTransform!.Rotation);

    /// <summary>Snaps beside an item far away and asks for it in the same flush.</summary>
    public static void SnapAndTake(string beside, string item)
    {
        Snap(beside);
        Take(item);
    }

    /// <summary>Snaps beside something far away and makes a request of it in the same flush (see <see cref="Ask"/>).</summary>
    public static void SnapAndAsk(string beside, string what, string target)
    {
        Snap(beside);
        Ask(what, target);
    }

    /// <summary>
    /// A request as this device's own use sends it: "swing" strikes the player with that id with the
    /// weapon in hand, "door" opens or shuts the door at the place, "crate" puts the first cell's stack
    /// into the crate at the place, "barricade" places the first cell's barricade there, "board" asks
    /// for the driver's seat of the car with that handle.
    /// </summary>
    public static void Ask(string what, string target)
    {
        switch (what)
        {
            case "swing":
                Swings(target, 1);
                break;
            case "door":
                InteractionInterface.sendDoor(Parse(target));
                break;
            case "crate":
                InteractionInterface.sendLockedCrateAdd(Parse(target), 0, 0, 0, 0, true);
                break;
            case "barricade":
                Build(target, 1);
                break;
            case "board":
                SpawnVehicles.Live(int.Parse(target, CultureInfo.InvariantCulture))!.Swap(0);
                break;
            default:
                throw new ArgumentException("no request " + what, nameof(what));
        }
    }

    /// <summary>Asks for the item at its place, as the item's own trigger does.</summary>
    public static void Take(string item) =>
        SpawnItems.view!.RPC(nameof(SpawnItems.askItem), RpcTarget.MasterClient, Parse(item), MyNetwork.LocalPlayer);

    /// <summary>That many strikes of the held weapon at the player's lower leg in one frame.</summary>
    public static void Swings(string victimId, int count)
    {
        for (int i = 0; i < count; i++)
            Player.model!.LocalView!.RPC(nameof(Melee.swingPlayer), RpcTarget.MasterClient, victimId, (int)ELimb.LowerLeg, false);
    }

    /// <summary>A fist hit on the creature's body, as the fists' contact sends it.</summary>
    public static void PunchAnimal(int handle) =>
        Player.model!.LocalView!.RPC(nameof(Equipment.punchAnimal), RpcTarget.MasterClient, handle, (int)ELimb.Torso);

    /// <summary>That many shots at the player's lower leg from the gun in the first cell, in one frame.</summary>
    public static void Shots(string victimId, int count)
    {
        for (int i = 0; i < count; i++)
            Player.model!.LocalView!.RPC(nameof(Gun.shootPlayer), RpcTarget.MasterClient, 0, 0, victimId, (int)ELimb.LowerLeg);
    }

    /// <summary>That many lines to everyone in one frame, numbered from 1.</summary>
    public static void Lines(int count)
    {
        for (int i = 1; i <= count; i++)
            NetworkChat.tool!.LocalView!.RPC(nameof(NetworkChat.askChat), RpcTarget.MasterClient, "spam " + i.ToString(CultureInfo.InvariantCulture), NetworkChat.GlobalType, MyNetwork.LocalPlayer);
    }

    /// <summary>Switches the radio with that id on, sent to everyone as it used to go.</summary>
    public static void SwitchOn(string radioId) =>
        InteractionInterface.tool!.LocalView!.RPC(nameof(InteractionInterface.RPC_StartRadio), RpcTarget.All, radioId, "valley-fm");

    /// <summary>Switches the radio with that id off, sent to everyone as it used to go.</summary>
    public static void SwitchOff(string radioId) =>
        InteractionInterface.tool!.LocalView!.RPC(nameof(InteractionInterface.RPC_StopRadio), RpcTarget.All, radioId);

    /// <summary>Tunes the radio with that id to the station, sent to everyone as it used to go.</summary>
    public static void Retune(string radioId, string station) =>
        InteractionInterface.tool!.LocalView!.RPC(nameof(InteractionInterface.RPC_ChangeStation), RpcTarget.All, radioId, station);

    /// <summary>That many corpses at the place, told to everyone.</summary>
    public static void Corpses(string place, int count)
    {
        for (int i = 0; i < count; i++)
            SpawnPlayers.tool!.LocalView!.RPC(nameof(SpawnPlayers.createBody), RpcTarget.Others, Parse(place), 0, 0, 0, 0, 0);
    }

    /// <summary>A footstep that draws creatures, claimed at the place, as this device's footsteps send it.</summary>
    public static void Footstep(string place) =>
        NetworkSounds.tool!.LocalView!.RPC(nameof(NetworkSounds.Un_TellSoundMax), RpcTarget.Others, "Footsteps/grass_0", Parse(place), 1f, 1f, 1f, 32f, 2f);

    /// <summary>That many placements of the held barricade (from the first cell) at the place.</summary>
    public static void Build(string place, int count)
    {
        for (int i = 0; i < count; i++)
            Player.model!.LocalView!.RPC(nameof(Barricade.askBuild), RpcTarget.MasterClient, 0, 0, Parse(place), Vector3.Zero, "", PlayerSettings.id, PlayerSettings.friendHash);
    }

    /// <summary>Drives the car of this device off to a place at once, as a hacked simulation would, and reports it.</summary>
    public static void JumpCar(int handle, string place)
    {
        Vehicle car = SpawnVehicles.Live(handle)!;
        Vector3 at = Parse(place);
        car.carPhysics!.SetPosition(at);
        car.updatePosition(at, car.Transform.Rotation);
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.updatePosition), handle, at, car.Transform.Rotation);
    }

    /// <summary>Host: the exact place of the world item recorded nearest to a place, "x,y,z" ("" for none within 1 m).</summary>
    public static string ItemRecordNear(string place)
    {
        Vector3 at = Parse(place);
        foreach (ItemsRegion region in SpawnItems.regions)
        {
            foreach (ServerItem item in region.items)
            {
                Vector3 p = item.position;
                if (MathF.Abs(p.X - at.X) < 1f && MathF.Abs(p.Z - at.Z) < 1f) return string.Join(",", new[] { p.X, p.Y, p.Z }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));
            }
        }
        return "";
    }

    /// <summary>Host: whether the creature has been drawn to a sound.</summary>
    public static bool Drawn(int handle) => SpawnAnimals.Find(handle)!.spawned!.GetAttract() != Vector3.Zero;

    /// <summary>Whether this peer shows any corpse.</summary>
    public static bool AnyCorpse() => GameObject.Find("corpse") is not null;

    /// <summary>The rounds the gun state of that player's cell holds, as this peer records it.</summary>
    public static int Rounds(string accountId, int x, int y) =>
        GunState.TryRead(NetworkUserList.getUserFromID(accountId)!.model!.inventoryLocal!.getItem(x, y).state, out GunState gun) ? gun.rounds : -1;

    /// <summary>The chat lines a peer keeps, latest first.</summary>
    private static string[] Stored() => [NetworkChat.text_0, NetworkChat.text_1, NetworkChat.text_2, NetworkChat.text_3, NetworkChat.text_4];

    /// <summary>This peer's stored chat lines that are forged ones.</summary>
    public static IEnumerable<string> SpamHeard() => Stored().Where(line => line.StartsWith("spam ", StringComparison.Ordinal));

    /// <summary>A map teleporter: a trigger at one place whose teleport function sends a player to another, as a map carries them.</summary>
    public static void Teleporter(string at, string to)
    {
        var trigger = new GameObject("teleporter");
        trigger.Transform.Position = Parse(at);
        BoxCollider volume = trigger.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2f, 2f, 2f);
        volume.IsTrigger = true;
        TeleportFunction function = trigger.AddComponent<TeleportFunction>();
        function.type = TeleportTriggerType.Coordinates;
        function.coordinates = Parse(to);
        trigger.AddComponent<TriggerExecutor>();
        Made.Add(trigger);
    }

    /// <summary>The local player walks into the teleporter: its executor runs, as its trigger would.</summary>
    public static void EnterTeleporter()
    {
        LocalRig.Freeze();
        Made.First(o => o && o.Name == "teleporter").GetComponent<TriggerExecutor>()!.Execute();
    }

    /// <summary>The local player asks to come back after a death.</summary>
    public static void Respawn() => Player.life!.respawn(false);

    public static void Stop()
    {
        foreach (GameObject made in Made)
        {
            if (made) EngineObject.DestroyImmediate(made);
        }
        Made.Clear();
    }

    private static Vector3 Parse(string place)
    {
        float[] v = [.. place.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture))];
        return new Vector3(v[0], v[1], v[2]);
    }
}
