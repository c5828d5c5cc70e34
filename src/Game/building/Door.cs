using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A placed door: its owner and the owner's clan open and close it. Open, the collider that blocks
/// the doorway is off and the leaf has swung round its hinge.
/// </summary>
public class Door : Interactable
{
    public const string HingeChild = "hinge";
    public const string DoorwayChild = "doorway";

    /// <summary>Degrees the leaf turns round its hinge, and the seconds it takes.</summary>
    public const float SwingAngle = 100f;
    public const float SwingTime = 0.6f;

    public bool state;

    /// <summary>The owner's account id and clan hash ("" without a clan).</summary>
    public string player = "";
    public string friend = "";

    /// <summary>What blocks the doorway while closed; may be absent.</summary>
    public Collider? col;

    /// <summary>How much thicker the look-at volume is than what blocks the doorway, so the look ray meets it first.</summary>
    public const float LookMargin = 0.12f;

    protected override void Awake()
    {
        col ??= Transform.Find(DoorwayChild)?.GameObject.GetComponent<Collider>();
        if (GetComponent<Animation>() is { } animation && animation && animation.GetClip("open") is null && Transform.Find(HingeChild) is not null)
        {
            animation.AddClip(Swing("open", 0f, SwingAngle), "open");
            animation.AddClip(Swing("close", SwingAngle, 0f), "close");
        }
    }

    private static AnimationClip Swing(string name, float from, float to)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.ClampForever };
        clip.AddCurve(HingeChild).Rotations =
        [
            new Key<Quaternion>(0f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, from * MathF.PI / 180f)),
            new Key<Quaternion>(SwingTime, Quaternion.CreateFromAxisAngle(Vector3.UnitY, to * MathF.PI / 180f)),
        ];
        return clip;
    }

    /// <summary>The local player may use it: the owner, or a player of the owner's clan.</summary>
    public bool LocalHasAccess() =>
        (player.Length > 0 && player == PlayerSettings.id) || (PlayerSettings.friendHash.Length > 0 && PlayerSettings.friendHash == friend);

    public override string hint()
    {
        if (!LocalHasAccess()) return "";
        return state ? "Close" : "Open";
    }

    public override void trigger() => InteractionInterface.sendDoor(Placed.Position);

    public override void setup()
    {
        AddDoorway();
        InteractionInterface.requestDoor(Placed.Position);
    }

    /// <summary>
    /// The placed door's own "model" volume is what the look ray and blows meet, and lets players
    /// through; a solid copy just inside it blocks the doorway while the door is shut. It is made here,
    /// not in the template, so a placement ghost of the door never blocks anyone.
    /// </summary>
    private void AddDoorway()
    {
        if (col is not null || GetComponent<BoxCollider>() is not { } volume) return;
        var doorway = new GameObject(DoorwayChild) { Layer = GameObject.Layer, Tag = GameObject.Tag };
        doorway.Transform.SetParent(Transform, false);
        BoxCollider blocking = doorway.AddComponent<BoxCollider>();
        blocking.Center = volume.Center;
        blocking.Size = Vector3.Max(volume.Size - new Vector3(0f, 0f, LookMargin), new Vector3(0.02f));
        blocking.Enabled = !state;
        col = blocking;
    }

    public void setOwner(string owner, string group)
    {
        player = owner ?? "";
        friend = group ?? "";
    }

    public void setState(bool open)
    {
        if (open == state) return;
        state = open;
        if (GetComponent<Animation>() is { } animation && animation) animation.Play(open ? "open" : "close");
        if (col is { } blocking && blocking) blocking.Enabled = !open;
    }
}
