using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The local player's first-person arms: their idle and movement animation while no held item
/// animates them, the bob with walking, crouching and lying, the lift of a jump, the low-health
/// tremor, the mirror of a left-handed player and the worn shirt and skin colour. Held items and
/// emotes play their own animations through <see cref="play"/>.
/// </summary>
public class Viewmodel : UpdateBehaviour
{
    /// <summary>Crossfade time of the arms' base animations.</summary>
    public const float FADE = 0.25f;

    public static GameObject? view;
    public static Animfancy? model;
    public static string playID = "";
    public static float sway_x, sway_y, swayPitch, swayRoll;
    public static float offset_x, offset_y, offset_z;

    /// <summary>The player is off the ground (movement writes it): the arms lift and tilt.</summary>
    public static bool airborne;

    /// <summary>The player sprints (movement writes it): a faster, wider bob.</summary>
    public static bool sprinting;

    /// <summary>A gun is aimed (the gun writes it): the bob almost stops.</summary>
    public static bool aiming;

    [NonSerialized] public Animfancy? animfancy;

    private static Action? finishing;
    private static Action? finished;
    private static Action<int>? events;

    public override void DoAwake()
    {
        view = Transform.Parent?.GameObject;
        model = animfancy = GetComponent<Animfancy>();
        Transform.LocalScale = PlayerSettings.arm ? new Vector3(1f, 1f, -1f) : Vector3.One;
        playID = "";
        sway_x = sway_y = swayPitch = swayRoll = 0f;
        offset_x = offset_y = offset_z = 0f;
        finishing ??= Finish;
    }

    /// <summary>Plays an arms animation once; the same name again while it plays does nothing.</summary>
    public static void play(string id, Action? onFinished = null, Action<int>? onEvent = null)
    {
        if (id == playID) return;
        playID = id;
        finished = onFinished;
        events = onEvent;
        if (model is null || !model)
        {
            Finish();
            return;
        }
        model.Play(id, finishing, onEvent);
    }

    private static void Finish()
    {
        playID = "";
        Action? done = finished;
        finished = null;
        done?.Invoke();
    }

    /// <summary>Moves the arms to an animation's last frame over the fade time.</summary>
    public static void playLastFrame(string id)
    {
        if (id == playID) return;
        model?.PlayLastFrame(id, FADE);
        playID = "";
    }

    /// <summary>Dresses the arms' "skin" renderers in the worn shirt and the skin colour.</summary>
    public static void wear()
    {
        if (model is null || !model) return;
        int shirt = Player.clothes?.shirt ?? -1;
        Texture2D? texture = shirt == -1 ? null : Resources.Load<Texture2D>(Character.ShirtsFolder + shirt.ToString(CultureInfo.InvariantCulture));
        MeshRenderer? first = model.GameObject.GetComponentInChildren<MeshRenderer>(true);
        var material = first is null ? new Material(Material.LitShader) : new Material(first.SharedMaterial);
        material.SetTexture(BodyPaint.ShirtSlot, texture);
        material.SetColor(BodyPaint.SkinSlot, SkinColor.getColor(SkinColor.Clamp(PlayerSettings.skinColor)));
        foreach (MeshRenderer renderer in model.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.GameObject.Name != "skin") continue;
            renderer.SharedMaterial = material;
            renderer.GameObject.GetComponent<BodyPaint>()?.Apply(material);
        }
    }

    public override void DoUpdate()
    {
        float dt = Time.DeltaTime;
        float k = Math.Clamp(4f * dt, 0f, 1f);
        BaseAnimation();

        float t = Time.RealtimeSinceStartup;
        if (Movement.isMoving)
        {
            (float f, float a) = aiming ? (5f, 0.001f) : Stance.state == 1 ? (5f, 0.025f) : Stance.state == 2 ? (3f, 0.0125f) : sprinting ? (9f, 0.1f) : (7f, 0.05f);
            float wave = MathF.Sin(f * t);
            sway_x = a * wave;
            sway_y = -MathF.Abs(2f * a * wave);
        }
        else
        {
            sway_x = sway_y = 0f;
        }

        if (Movement.isDriving)
        {
            // The arms lean into the steering and follow the head when it turns to look back.
            swayRoll += (15f * Movement.input_x - swayRoll) * k;
            float rear = Look.rear;
            Transform.LocalPosition = new Vector3(0f, -0.25f - 2f * MathF.Abs(rear), rear);
            Transform.LocalRotation = Quaternions.Euler(swayRoll, 90f - Look.yaw, -Look.pitch);
        }
        else
        {
            // The arms lag behind the walking direction; aiming holds them almost still.
            bool locked = ScreenBroker.lockCursor;
            float s = aiming ? 0.05f : 5f;
            swayPitch += ((locked ? s * Movement.input_y : 0f) + (airborne ? 10f : 0f) - swayPitch) * k;
            swayRoll += ((locked ? s * Movement.input_x : 0f) - swayRoll) * k;
            var target = new Vector3(sway_x + offset_x, sway_y + offset_y + (airborne ? 0.05f : 0f), offset_z);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, Math.Clamp(16f * dt, 0f, 1f));
            Transform.LocalRotation = Quaternions.Euler(swayRoll, 90f, swayPitch);
        }

        int health = Player.life?.health ?? 100;
        if (health <= 24 && !GameUI.painkilled)
        {
            float reach = 0.005f * (1f - health / 25f);
            Vector3 at = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(at.X + GameRandom.Range(-reach, reach), at.Y + GameRandom.Range(-reach, reach), at.Z);
        }
    }

    private static void BaseAnimation()
    {
        if (model is null || !model) return;
        if (Movement.isDriving)
        {
            playID = "";
            model.CrossFade("drive", FADE);
            return;
        }
        if (Player.life is { dead: true })
        {
            playID = "";
            finished = null;
            model.CrossFade("standIdle", FADE);
            return;
        }
        if (playID.Length > 0 || Equipment.model is not null) return;
        bool moving = Movement.isMoving;
        string clip = Movement.isClimbing ? (moving ? "ladderMove" : "ladderIdle")
            : Movement.isSwimming ? (moving ? "swimMove" : "swimIdle")
            : Stance.state == 2 ? (moving ? "proneMove" : "proneIdle")
            : "standIdle";
        model.CrossFade(clip, FADE);
    }
}
