using System.Globalization;
using System.Numerics;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The host's typed commands in the command console. Every command first checks that this peer
/// hosts the session and has its player object (and, for the teleports, that it is on foot); a
/// refusal is an error line and changes nothing. Output goes to the log, which the console shows.
/// Players reach these only through the console on their own device, so "host" is this peer's own
/// session state, never anything typed.
/// </summary>
public static class ConsoleCommands
{
    public const string NotHost = "To execute this command you should be a host!";
    public const string NotOnServer = "To execute this command you should be on a server!";
    public const string InVehicle = "To execute this command you should leave the vehicle!";
    public const string NoSuchPlayer = "No such player found!";

    /// <summary>How far in front of the host a vehicle appears.</summary>
    public const float CarDistance = 2f;

    /// <summary>Binds every command to its word (a second call binds them again).</summary>
    public static void Register() => LogConsole.AddCommands(typeof(ConsoleCommands));

    [ConsoleCommand("/time", "Set current time.")]
    public static void SetTime(int time)
    {
        if (!Allowed(false, out _)) return;
        LogConsole.ShowMessage(string.Format(CultureInfo.InvariantCulture, "Time is set to {0}", time));
        if (NetworkLoader.tool?.LocalView is not { } view)
        {
            LogConsole.ShowError("There is no network loader to set the time with.");
            return;
        }
        byte weather = Sun.tool is { } sun ? (byte)sun.targetWeather : (byte)0;
        // Every peer, the host as well, sets its clock; the receiver widens the number to its float.
        view.RPC(nameof(NetworkLoader.TellTick), RpcTarget.All, time, weather);
    }

    [ConsoleCommand("/weather", "Set current wether (with blending).")]
    public static void SetWeather(int weather)
    {
        if (!Allowed(false, out _)) return;
        LogConsole.ShowMessage(string.Format(CultureInfo.InvariantCulture, "Weather is set to {0}", weather));
        NetworkLoader.tool?.TellWeather((byte)(weather & 0xFF));
    }

    [ConsoleCommand("/tpc", "Teleport to choosen coordinate.")]
    public static void TeleportToCoordinate(Vector3 coordinate)
    {
        if (!Allowed(true, out Player host)) return;
        if (!ReceivedValues.TryPosition(ref coordinate))
        {
            LogConsole.ShowError("Not a place to teleport to: " + coordinate.ToString());
            return;
        }
        LogConsole.ShowMessage("Teleporting to " + coordinate.ToString());
        MoveHost(host, coordinate, host.LocalView);
    }

    [ConsoleCommand("/tpme", "Teleport choosen id to me.")]
    public static void TeleportToMe(string playerId)
    {
        if (!Allowed(true, out Player host)) return;
        if (FindPlayer(playerId) is not { } user)
        {
            LogConsole.ShowError(NoSuchPlayer);
            return;
        }
        LogConsole.ShowMessage("Teleporting to " + user.name);
        Transform at = host.Transform;
        user.model!.LocalView?.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, at.Position, at.Rotation);
    }

    [ConsoleCommand("/tp", "Teleport to choosen id.")]
    public static void Teleport(string playerId)
    {
        if (!Allowed(true, out Player host)) return;
        if (FindPlayer(playerId) is not { } user)
        {
            LogConsole.ShowError(NoSuchPlayer);
            return;
        }
        LogConsole.ShowMessage("Teleporting to " + user.name);
        MoveHost(host, user.model!.Transform.Position, host.LocalView);
    }

    [ConsoleCommand("/players", "Show list of all players including their id.")]
    public static void PlayersList()
    {
        if (!Allowed(false, out _)) return;
        var lines = new StringBuilder();
        foreach (NetworkUser user in NetworkUserList.users)
        {
            lines.AppendFormat(CultureInfo.InvariantCulture, "id: {0} name: {1} nick: {2} rep: {3}\n", user.id, user.name, user.nickname, user.reputation);
        }
        LogConsole.ShowMessage(lines.ToString());
    }

    [ConsoleCommand("/car", "Spawns car in front of host.")]
    public static void CarToHost(string carId)
    {
        if (!Allowed(false, out Player host)) return;
        Transform at = host.Transform;
        SpawnVehicles.Create(carId, at.Position + at.Forward * CarDistance, Quaternions.Euler(-90f, 0f, 0f));
    }

    [ConsoleCommand("/give", "Gives an item to a local player.")]
    public static void GiveToHost(int itemId) => GiveToHostAmount(itemId, 1);

    [ConsoleCommand("/give", "Gives an item to a local player.")]
    public static void GiveToHostAmount(int itemId, int amount)
    {
        if (!Allowed(false, out Player host)) return;
        if (host.GetComponent<Inventory>() is not { } inventory)
        {
            LogConsole.ShowError(NotOnServer);
            return;
        }
        inventory.tryAddItem(itemId, amount);
        LogConsole.ShowMessage(string.Format(CultureInfo.InvariantCulture, "Added {0} of {1} to host.", amount, itemId));
    }

    [ConsoleCommand("/giveto", "Gives an item to exect player.")]
    public static void GiveTo(string playerId, int itemId) => GiveToAmount(playerId, itemId, 1);

    [ConsoleCommand("/giveto", "Gives an item to exect player.")]
    public static void GiveToAmount(string playerId, int itemId, int amount)
    {
        if (!Allowed(false, out _)) return;
        NetworkUser? user = FindPlayer(playerId);
        Inventory? inventory = user?.model is { } model && model ? model.GetComponent<Inventory>() : null;
        if (user is null || inventory is null)
        {
            LogConsole.ShowError("User with id " + playerId + " not found!");
            return;
        }
        inventory.tryAddItem(itemId, amount);
        LogConsole.ShowMessage(string.Format(CultureInfo.InvariantCulture, "Added {0} of {1} to {2}.", amount, itemId, user.name));
    }

    /// <summary>The checks every command makes, in order; the first that fails is the error line.</summary>
    private static bool Allowed(bool onFoot, out Player host)
    {
        host = null!;
        if (!MyNetwork.IsMasterClient)
        {
            LogConsole.ShowError(NotHost);
            return false;
        }
        if (Player.model is not { } model || !model)
        {
            LogConsole.ShowError(NotOnServer);
            return false;
        }
        if (onFoot && Movement.vehicle is { } seat && seat)
        {
            LogConsole.ShowError(InVehicle);
            return false;
        }
        host = model;
        return true;
    }

    /// <summary>The first roster member with that account id whose player object exists.</summary>
    private static NetworkUser? FindPlayer(string? accountId)
    {
        foreach (NetworkUser user in NetworkUserList.users)
        {
            if (!string.Equals(user.id, accountId, StringComparison.Ordinal)) continue;
            return user.model is { } model && model ? user : null;
        }
        return null;
    }

    /// <summary>The host's avatar to a place: movement off, the snap to everyone through the view, the move, movement on.</summary>
    private static void MoveHost(Player host, Vector3 position, MyView? view)
    {
        CharacterController? control = Movement.control;
        bool wasOn = control is not null && control && control.Enabled;
        if (wasOn) control!.Enabled = false;
        try
        {
            view?.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, position, host.Transform.Rotation);
            host.Transform.Position = position;
        }
        finally
        {
            if (wasOn && control) control!.Enabled = true;
        }
    }
}
