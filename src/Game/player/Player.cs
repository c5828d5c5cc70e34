using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A player object, one per roster record, made by the roster with its network view set. The local
/// player's own object is published in the statics.
/// </summary>
public class Player : Behaviour, IViewContainer
{
    /// <summary>The local player's object; none before it spawns and in menus.</summary>
    public static Player? model;

    /// <summary>The local player's object's transform.</summary>
    public static Transform? modelTransform;

    /// <summary>Real seconds since start-up when the local player's object was made; the lowest float before that.</summary>
    public static float spawned = float.MinValue;

    /// <summary>The roster record of this object's player.</summary>
    [NonSerialized] public NetworkUser? owner;

    /// <summary>The position last written to the save serial.</summary>
    public Vector3 lastPosition;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>
    /// Sets up a freshly made object for its roster record: named after the player, placed under the
    /// level's "models", published when it is the local player's, then announced to the mods.
    /// </summary>
    public void Initialize(NetworkUser u)
    {
        owner = u;
        GameObject.Name = u.name;
        Transform? models = SpawnPlayers.model?.Transform.Find("models");
        if (models is not null) Transform.SetParent(models, worldPositionStays: true);
        MyView? view = LocalView;
        if (view is not null && view.IsMine)
        {
            model = this;
            modelTransform = Transform;
            spawned = Time.RealtimeSinceStartup;
        }
        // The character's own parts (clothing, inventory, skills, equipment, vitals) start here once
        // the player subsystem brings them.
        ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnPlayerCreatedCallback), null, null, view, this);
    }

    /// <summary>Host: stores this player's save records under the account id. So far the position; the character's own parts add theirs.</summary>
    public void save() => saveAllOrientation();

    /// <summary>The position serial: "x;y;z;yaw;" (coordinates floored to 0.01, yaw a whole number of degrees in [0, 360)), empty for a dead player.</summary>
    public void saveAllOrientation()
    {
        if (owner is null) return;
        lastPosition = Transform.Position;
        Savedata.savePosition(owner.id, GetComponent<Life>() is { dead: true } ? "" : PositionSerial(lastPosition, Transform.EulerAngles.Y));
    }

    public static string PositionSerial(Vector3 position, float yaw)
    {
        int degrees = (int)(((yaw % 360f) + 360f) % 360f);
        if (degrees >= 360) degrees = 0;
        return Floored(position.X) + ";" + Floored(position.Y) + ";" + Floored(position.Z) + ";" + degrees.ToString(CultureInfo.InvariantCulture) + ";";
    }

    private static string Floored(float value) => (MathF.Floor(value * 100f) / 100f).ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        if (model != this) return;
        model = null;
        modelTransform = null;
    }
}
