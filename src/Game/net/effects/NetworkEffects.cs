using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Particle effects seen on every peer: the caller's device spawns the effect template at once and
/// sends one call to the others, which spawn it too. Each copy removes itself after the given delay
/// or its particles' lifetime. Lives on the network object and talks through its view.
/// </summary>
public class NetworkEffects : Behaviour, INetworkSpawn
{
    /// <summary>The resource folder every effect path starts with; it is dropped before sending.</summary>
    public const string Folder = "Effects/";

    /// <summary>The delay that means "as long as the effect's particles live".</summary>
    public const float OwnLifetime = -1f;

    /// <summary>Longest delay a copy may live, in seconds; longer ones are cut to it.</summary>
    public const float LifetimeLimit = 300f;

    /// <summary>The name of every spawned copy.</summary>
    public const string CopyName = "effect";

    private const string ModelName = "effects";

    public static NetworkEffects? tool;

    private static GameObject? _model;

    private MyView? view;

    /// <summary>The parent other code gives its own effect objects: the child "effects" of the current scene's root object, found on first use.</summary>
    public static GameObject? model
    {
        get
        {
            if (_model) return _model;
            string? scene = Level.currentSceneName;
            _model = string.IsNullOrEmpty(scene) ? null : GameObject.Find(scene)?.Transform.Find(ModelName)?.GameObject;
            return _model;
        }
    }

    private MyView? View
    {
        get
        {
            if (!view) view = GetComponent<MyView>();
            return view;
        }
    }

    protected override void Awake() => tool = this;

    protected override void OnDestroy()
    {
        if (tool == this) tool = null;
    }

    public void OnReady() { }

    /// <summary>
    /// Spawns the effect "Effects/..." here at once, then sends it once to every other peer. A delay
    /// of -1 lets each copy live as long as its particles do. Nothing happens before the service woke.
    /// </summary>
    public static void askEffect(string path, Vector3 position, Quaternion rotation, float delay)
    {
        NetworkEffects? service = tool;
        if (!service) return;
        if (path is null || !path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase))
        {
            Log.Error("An effect path must start with \"" + Folder + "\": " + ReceivedValues.Shown(path));
            return;
        }
        string effect = path[Folder.Length..];
        service!.Un_TellEffect(effect, position, rotation, delay);
        service.View?.RPC(nameof(Un_TellEffect), RpcTarget.Others, effect, position, rotation, delay);
    }

    /// <summary>Spawns one effect on this peer (path below "Effects/"); values from other peers are checked first.</summary>
    [PunRPC]
    public void Un_TellEffect(string path, Vector3 position, Quaternion rotation, float delay)
    {
        if (ServerSetting.dedicated && MyNetwork.IsMasterClient) return;
        if (!Accept(path, ref position, ref rotation, ref delay)) return;

        GameObject? template = Resources.Exists(Folder + path) ? Resources.Load<GameObject>(Folder + path) : null;
        if (template is null) return;
        GameObject copy = Instantiate(template, position, rotation);
        copy.Name = CopyName;

        if (delay != OwnLifetime)
        {
            Destroy(copy, delay);
            return;
        }
        ParticleSystem? particles = copy.GetComponent<ParticleSystem>();
        Destroy(copy, particles is null ? 0f : particles.StartLifetimeMultiplier);
    }

    /// <summary>Checks and clamps what an effect call carries; false (logged) when it cannot be spawned.</summary>
    private static bool Accept(string path, ref Vector3 position, ref Quaternion rotation, ref float delay)
    {
        string? problem = null;
        if (!ReceivedValues.IsFolderPath(path)) problem = "the path leaves the effects folder";
        else if (!ReceivedValues.TryPosition(ref position)) problem = "the position is not a number";
        else if (!ReceivedValues.TryRotation(ref rotation)) problem = "the rotation is not a rotation";
        else if (!float.IsFinite(delay)) problem = "the delay is not a number";
        if (problem is not null)
        {
            Log.Warning("Dropped the effect \"" + ReceivedValues.Shown(path) + "\": " + problem);
            return false;
        }
        if (delay != OwnLifetime) delay = Mathf.Clamp(delay, 0f, LifetimeLimit);
        return true;
    }
}
