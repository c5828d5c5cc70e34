using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Where the last hit came from: beside the damage flash, a red glow on a ring round the crosshair
/// toward the attacker, fading over a second, so a player hurt from behind knows where to turn.
/// </summary>
public partial class GameUI
{
    /// <summary>Seconds the glow shows after a hit.</summary>
    public const float HurtSeconds = 1f;

    /// <summary>The ring's radius round the crosshair, in canvas units.</summary>
    public const float HurtRing = 260f;

    /// <summary>How far from the player a creature still counts as the one that hit, in metres (its reach and some lag).</summary>
    public const float HurtReach = 3f;

    /// <summary>Where the attacker of the last hit stood, or none when nothing was near; and when the hit came (real seconds since start-up).</summary>
    public static Vector3? hurtFrom;
    public static float lastHurt = float.MinValue;

    public static Image? hurtImage;

    /// <summary>The local player was hurt: the creature nearest them is taken to be the attacker.</summary>
    public static void hurt()
    {
        lastHurt = Now;
        hurtFrom = Player.modelTransform is { } me && me ? SpawnAnimals.NearestLiving(me.Position, HurtReach) : null;
    }

    /// <summary>
    /// The glow's place on the ring for an attacker at <paramref name="from"/>, seen by a player at
    /// <paramref name="at"/> looking along <paramref name="yaw"/> degrees: ahead is up, behind down.
    /// </summary>
    public static Vector2 HurtPlace(Vector3 at, Vector3 from, float yaw)
    {
        float bearing = MathF.Atan2(from.X - at.X, from.Z - at.Z) - yaw * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(bearing), MathF.Cos(bearing)) * HurtRing;
    }

    private static void UpdateHurt()
    {
        if (hurtImage is null || !hurtImage) return;
        float since = Now - lastHurt;
        bool shown = since < HurtSeconds && hurtFrom is not null && Player.modelTransform is { } me && me;
        Show(hurtImage.GameObject, shown);
        if (!shown) return;
        if (hurtImage.Transform is RectTransform place) place.AnchoredPosition = HurtPlace(Player.modelTransform!.Position, hurtFrom!.Value, Look.yaw);
        Color c = hurtImage.Color;
        hurtImage.Color = new Color(c.R, c.G, c.B, 0.9f * (1f - since / HurtSeconds));
    }
}
