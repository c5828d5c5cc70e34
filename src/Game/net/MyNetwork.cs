using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The session as the rest of the game sees it: identity, connection state and the registry of
/// network views, read from the network manager. With no manager attached every query reads as
/// an offline peer with id 0 that is not connected.
/// </summary>
public static class MyNetwork
{
    /// <summary>
    /// Views by id. The manager sets entry 0 when it starts and on every connect, the roster sets
    /// 1 to 199 with the player objects; the manager empties it on every disconnect.
    /// </summary>
    public static readonly Dictionary<int, MyView> allNeutronViews = [];

    /// <summary>
    /// Rises by 1 when the session becomes ready and by 1 when the interaction hub has finished its
    /// ready work; the menu sets it back to 0. The full world save waits for 2.
    /// </summary>
    public static int readinessOfRPC;

    /// <summary>The attached network manager, if any.</summary>
    public static INetworkManager? Manager { get; private set; }

    /// <summary>Called by the network manager when it starts.</summary>
    public static void Attach(INetworkManager manager) => Manager = manager;

    /// <summary>Called by the network manager when it goes away; another manager's attachment is left alone.</summary>
    public static void Detach(INetworkManager manager)
    {
        if (ReferenceEquals(Manager, manager)) Manager = null;
    }

    /// <summary>Always the relay layer; setting it changes nothing.</summary>
    public static NetworkMode networkMode
    {
        get => NetworkMode.Neutron;
        set { }
    }

    public static bool IsMasterClient => Manager?.IsServer ?? false;

    public static int LocalPlayer => Manager?.LocalPlayer ?? 0;

    public static int MasterClient => Manager?.MasterClient ?? 0;

    /// <summary>The session is ready.</summary>
    public static bool IsConnected => Manager?.IsClient ?? false;

    /// <summary>The manager is connecting to the relay (the busy overlay stands until the session is ready).</summary>
    public static bool IsConnecting => Manager?.IsConnecting ?? false;

    /// <summary>An offline session runs, or there is no manager: nothing can be sent.</summary>
    public static bool IsOffline => Manager?.IsOffline ?? true;

    public static uint Ping => Manager?.Ping ?? 0;

    public static void Connect(string ip, ushort port) => Require(nameof(Connect))?.Connect(ip, port);

    public static void Host(string data, Action<bool>? onDone)
    {
        INetworkManager? manager = Require(nameof(Host));
        if (manager is null) onDone?.Invoke(false);
        else manager.Host(data, onDone);
    }

    public static void HostOffline() => Require(nameof(HostOffline))?.HostOffline();

    /// <summary>Host only: removes a connection from the session.</summary>
    public static void CloseConnection(int connection) => Require(nameof(CloseConnection))?.Kick(connection);

    public static GameObject? Instantiate(string path, Vector3 position, Quaternion rotation) =>
        Require(nameof(Instantiate))?.InstantiateForMe(path, position, rotation);

    /// <summary>
    /// The view on the container's own object, cached in <see cref="IViewContainer.CachedView"/> the
    /// first time (or again once the cached one is destroyed); null when the container is not a component.
    /// </summary>
    public static MyView? GetCachedView(IViewContainer? container)
    {
        if (container is not Component component) return null;
        if (!container.CachedView) container.CachedView = component.GetComponent<MyView>();
        return container.CachedView;
    }

    private static INetworkManager? Require(string operation)
    {
        if (Manager is null) Log.Error("No network manager for " + operation);
        return Manager;
    }
}
