using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>The HUD's vitals refreshes, the death panel and the respawn buttons. The vitals call the refreshes after every change; the HUD reads <see cref="Player.life"/>.</summary>
public partial class GameUI
{
    /// <summary>The vitals element a refresh was for.</summary>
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

    /// <summary>Health below this tints the view grey.</summary>
    public const int TintBelow = 50;

    /// <summary>Real seconds since start-up of the last damage flash; the lowest float before any.</summary>
    public static float lastFlash = float.MinValue;

    /// <summary>Told of every refresh after the HUD drew it (tests and tools listen here).</summary>
    public static Action<Vital>? vitalsView;

    /// <summary>The greying of the view the health asks for: 0 none, 1 fully grey.</summary>
    public static float viewSaturation;

    public static void updateHealth()
    {
        if (Player.life is { } life && life)
        {
            int health = life.health;
            Fill(healthBar, healthText, health);
            Tint(health);
        }
        vitalsView?.Invoke(Vital.Health);
    }

    public static void updateFood()
    {
        if (Player.life is { } life && life) Fill(foodBar, foodText, life.food);
        vitalsView?.Invoke(Vital.Food);
    }

    public static void updateWater()
    {
        if (Player.life is { } life && life) UpdateVital(waterBar, waterText, waterIcon, life.water);
        vitalsView?.Invoke(Vital.Water);
    }

    public static void updateSickness()
    {
        if (Player.life is { } life && life) UpdateVital(sicknessBar, sicknessText, sicknessIcon, life.sickness);
        vitalsView?.Invoke(Vital.Sickness);
    }

    public static void updateStamina()
    {
        if (Player.life is { } life && life) UpdateVital(staminaBar, staminaText, staminaIcon, life.stamina);
        vitalsView?.Invoke(Vital.Stamina);
    }

    public static void updateOxygen()
    {
        if (Player.life is { } life && life && oxygenObject is not null)
        {
            int oxygen = life.oxygen;
            bool low = oxygen < Life.Full;
            if (oxygenObject.ActiveSelf != low) oxygenObject.SetActive(low);
            if (low && oxygenBar is not null) oxygenBar.FillAmount = oxygen / 100f;
        }
        vitalsView?.Invoke(Vital.Oxygen);
    }

    public static void updateBleeding()
    {
        if (Player.life is { } life && life) Show(bleedImage, life.bleeding);
        vitalsView?.Invoke(Vital.Bleeding);
    }

    public static void updateBones()
    {
        if (Player.life is { } life && life) Show(legImage, life.bones);
        vitalsView?.Invoke(Vital.Bones);
    }

    /// <summary>The death panel comes up (the window goes, the inventory and every dialog close) or goes with the respawn.</summary>
    public static void updateDead()
    {
        timer = Now;
        if (Player.life is { } life && life)
        {
            if (respawnInfo is not null) respawnInfo.Value = life.death;
            if (life.dead)
            {
                window?.SetState(false);
                // Only a player with a claimed bed is offered it.
                Show(bedButton?.GameObject, SpawnPlayers.GetSpawnPointBed(MyNetwork.LocalPlayer) is not null);
                deadPanel?.Show();
                if (InventoryUI.state) InventoryUI.close();
                DialogBuilder.Close(true);
            }
            else
            {
                deadPanel?.Hide();
            }
        }
        vitalsView?.Invoke(Vital.Dead);
    }

    private static void DrawAllVitals()
    {
        updateHealth();
        updateFood();
        updateWater();
        updateSickness();
        updateStamina();
        updateOxygen();
        updateBleeding();
        updateBones();
        if (Player.life is { dead: true }) updateDead();
    }

    private static void Fill(Image? bar, Text? label, int value)
    {
        if (bar is not null) bar.FillAmount = value / 100f;
        if (label is not null) label.Value = Percent(value);
    }

    /// <summary>Fill and label, then the icon turns red at 0 and white above.</summary>
    public static void UpdateVital(Image? bar, Text? label, Image? icon, int value)
    {
        Fill(bar, label, value);
        IconColoring(icon, label, value);
    }

    public static void IconColoring(Image? icon, Text? label, int value)
    {
        if (icon is null) return;
        float x = value > 0 ? 1f : 0f;
        if (icon.Color.G == x) return;
        var colour = new Color(1f, x, x, 1f);
        icon.Color = colour;
        if (label is not null) label.Color = colour;
    }

    /// <summary>
    /// The view greys below half health: clamp(1 - health/50), so from 0.02 at 49 to 1 at 0; untinted
    /// from 50 up and while the painkiller runs.
    /// </summary>
    public static float TintFor(int health, bool painkiller) =>
        health >= TintBelow || painkiller ? 0f : Mathf.Clamp01(1f - health / (float)TintBelow);

    private static void Tint(int health)
    {
        viewSaturation = TintFor(health, painkilled);
        if (Look.view is { } view && view && view.GetComponent<ColorGradingEffect>() is { } grading) grading.Saturation = viewSaturation;
    }

    // Percent labels of 0..100 come from one table, so a refresh allocates nothing.
    private static readonly string[] Percents = MakePercents();

    private static string[] MakePercents()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }

    public static string Percent(int value) =>
        value is >= 0 and <= 100 ? Percents[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private static void Show(GameObject? widget, bool on)
    {
        if (widget is not null && widget && widget.ActiveSelf != on) widget.SetActive(on);
    }

    /// <summary>Whether the bed may be used now: 20 s after the death, alone, or without pvp.</summary>
    public static bool BedReady => Now - timer > Life.BedDelay || OneUserOrNoPvp;

    /// <summary>
    /// The death panel's buttons. The bed waits out its countdown and needs the player's bed; then the
    /// player stands, looks ahead with empty hands, pain and drugs end, and the host is asked to respawn.
    /// </summary>
    public static void usedRespawn(bool bed)
    {
        if (bed)
        {
            if (!BedReady) return;
            if (SpawnPlayers.GetSpawnPointBed(MyNetwork.LocalPlayer) is null)
            {
                Log.Info("No bed found");
                return;
            }
        }
        Stance.state = 0;
        Look.pitch = 0f;
        Equipment.equipped = Point2.NONE;
        Equipment.id = -1;
        pain = 0f;
        drug = 0f;
        Player.life?.respawn(bed);
        Player.spawned = Now;
    }
}
