using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Keeps an object's visible "model" on what lies below it, the ground or a grounded object,
/// checking a few times a second while the local player is near and the object has moved.
/// </summary>
public class Sticker : Behaviour
{
    /// <summary>Metres above the ground from which the model is lowered onto what lies below.</summary>
    public static float threshold = 0.001f;

    /// <summary>Metres within which the local player must be for a check after the first.</summary>
    public const float CheckRange = 50f;

    /// <summary>Metres the object must have moved since the last check.</summary>
    public const float MoveThreshold = 0.01f;

    /// <summary>Metres above the object the downward ray starts, and its length.</summary>
    public const float RayRaise = 0.5f, RayLength = 2f;

    [NonSerialized] public Transform? _objectToStick;
    [NonSerialized] public Transform? myTransform;
    [NonSerialized] public float tickTime;
    [NonSerialized] public WaitForSeconds? waitForSeconds;
    [NonSerialized] public Vector3 lastPos;
    [NonSerialized] public RaycastHit hit;
    [NonSerialized] public bool stickOnce;

    protected override void Awake()
    {
        myTransform = Transform;
        _objectToStick = Transform.Find("model");
        tickTime = GameRandom.Range(0.1f, 0.2f);
        waitForSeconds = new WaitForSeconds(tickTime);
        StartCoroutine(Checking());
    }

    private IEnumerator Checking()
    {
        while (Player.model is null || !Player.model) yield return null;
        while (true)
        {
            yield return waitForSeconds;
            if (ShouldCheck()) Stick();
        }
    }

    /// <summary>The first time always; later only with the local player within 50 m and the object moved.</summary>
    public bool ShouldCheck()
    {
        if (!stickOnce) return true;
        if (Player.model is not { } avatar || !avatar || myTransform is null) return false;
        Vector3 here = myTransform.Position;
        return Vector3.Distance(avatar.Transform.Position, here) <= CheckRange && Vector3.Distance(here, lastPos) >= MoveThreshold;
    }

    /// <summary>One check: the model is raised out of the ground, lowered onto a grounded object below, or left at the origin.</summary>
    public void Stick()
    {
        stickOnce = true;
        if (myTransform is null) return;
        Vector3 position = myTransform.Position;
        lastPos = position;
        if (_objectToStick is not { } stuck || !stuck) return;
        float h = Ground.height(position);
        // Up is the world's: a thrown object comes to rest turned any way, and its own axes would move the model sideways.
        if (position.Y < h)
        {
            stuck.LocalPosition = Vector3.Zero;
            stuck.Position = position + Vector3.UnitY * (h - position.Y);
        }
        else if (position.Y - h > threshold)
        {
            if (Physics.Raycast(position + Vector3.UnitY * RayRaise, -Vector3.UnitY, out hit, RayLength, RayMasks.STATIC_OBJECTS_GROUNDED))
                stuck.Position -= Vector3.UnitY * (stuck.Position.Y - hit.Point.Y);
            else
                stuck.LocalPosition = Vector3.Zero;
        }
        else
        {
            stuck.LocalPosition = Vector3.Zero;
        }
    }
}
