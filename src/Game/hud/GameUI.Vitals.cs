namespace Tarnvel;

/// <summary>The HUD's vitals refreshes. The vitals call them after every change; the HUD reads <see cref="Player.life"/> when it draws.</summary>
public static partial class GameUI
{
    /// <summary>The vitals element to refresh.</summary>
    public enum Vital
    {
        Health,
        Food,
        Water,
        Sickness,
        Stamina,
        Oxygen,
        Bleeding,
        Bones,
        Dead,
    }

    /// <summary>Real seconds since start-up of the last damage flash; the lowest float before any.</summary>
    public static float lastFlash = float.MinValue;

    /// <summary>The HUD's vitals display; it sets this when it builds its elements, none outside the game.</summary>
    public static Action<Vital>? vitalsView;

    public static void updateHealth() => vitalsView?.Invoke(Vital.Health);

    public static void updateFood() => vitalsView?.Invoke(Vital.Food);

    public static void updateWater() => vitalsView?.Invoke(Vital.Water);

    public static void updateSickness() => vitalsView?.Invoke(Vital.Sickness);

    public static void updateStamina() => vitalsView?.Invoke(Vital.Stamina);

    public static void updateOxygen() => vitalsView?.Invoke(Vital.Oxygen);

    public static void updateBleeding() => vitalsView?.Invoke(Vital.Bleeding);

    public static void updateBones() => vitalsView?.Invoke(Vital.Bones);

    public static void updateDead() => vitalsView?.Invoke(Vital.Dead);
}
