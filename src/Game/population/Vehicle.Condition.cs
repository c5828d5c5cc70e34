using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Vehicle
{
    /// <summary>Seconds a wreck burns before it explodes, and an explosion lies before the vehicle is back.</summary>
    public const float ExplodeDelay = 10f, RespawnDelay = 30f;

    /// <summary>Health from which a repaired wreck can be driven again.</summary>
    public const int RepairedHealth = 30;

    /// <summary>Health at or below which the vehicle is a wreck.</summary>
    public const int WreckHealth = 9;

    public int health = 1000;
    public int maxHealth = 1000;

    [NonSerialized] public bool exploded;

    /// <summary>The handle peers name the vehicle by, -1 without a record.</summary>
    public int h => d?.h ?? -1;

    [NonSerialized] private float lastPump;
    [NonSerialized] private ParticleSystem? lightSmoke, darkSmoke, fireEffect;
    [NonSerialized] private AudioSource? fireSound, sirenSound, engineSound;
    [NonSerialized] private Light? fireLight, sirenLight;
    [NonSerialized] private readonly Light?[] headlightParts = new Light?[3];
    [NonSerialized] private Renderer? bodyRenderer;
    [NonSerialized] private Coroutine? respawnRoutine;

    private static float Now => Time.RealtimeSinceStartup;

    private void FindParts()
    {
        Transform? fire = Transform.Find("fire");
        fireEffect = fire?.GameObject.GetComponent<ParticleSystem>();
        fireSound = fire?.GameObject.GetComponent<AudioSource>();
        fireLight = fire?.GameObject.GetComponentInChildren<Light>();
        lightSmoke = Transform.Find("lightSmoke")?.GameObject.GetComponent<ParticleSystem>();
        darkSmoke = Transform.Find("darkSmoke")?.GameObject.GetComponent<ParticleSystem>();
        for (int i = 0; i < headlightParts.Length; i++) headlightParts[i] = Transform.Find("light_" + i)?.GameObject.GetComponent<Light>();
        Transform? siren = Transform.Find("siren");
        sirenLight = siren?.GameObject.GetComponentInChildren<Light>();
        sirenSound = siren?.GameObject.GetComponent<AudioSource>();
        engineSound = GetComponent<AudioSource>();
        bodyRenderer = GetComponent<Renderer>();
    }

    /// <summary>Whether the template has a siren.</summary>
    public bool HasSiren => Transform.Find("siren") is not null;

    /// <summary>Host: lowers the health, not below 0, unless the vehicle has exploded; everyone is told.</summary>
    public virtual void damage(int amount)
    {
        if (!MyNetwork.IsMasterClient || exploded || amount <= 0) return;
        health = Math.Max(0, health - amount);
        TellHealthAll();
    }

    /// <summary>Host: repairs up to the maximum; a wreck repaired to <see cref="RepairedHealth"/> or more is drivable again.</summary>
    public void heal(int amount)
    {
        if (!MyNetwork.IsMasterClient || exploded || amount <= 0) return;
        health = Math.Min(maxHealth, health + amount);
        if (wrecked && health >= RepairedHealth)
        {
            wrecked = false;
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellWrecked), h, false);
        }
        TellHealthAll();
    }

    private void TellHealthAll()
    {
        tellHealth_Pizza(health);
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellHealth), h, health);
    }

    /// <summary>Every peer: the health, with smoke below 60 and 30 and fire at <see cref="WreckHealth"/> or less.</summary>
    public void tellHealth_Pizza(int value)
    {
        health = Math.Min(maxHealth, value);
        Effect(lightSmoke, health < 60);
        Effect(darkSmoke, health < 30);
        bool burning = health <= WreckHealth;
        Effect(fireEffect, burning);
        if (fireSound is { } sound && sound)
        {
            if (burning && !sound.IsPlaying) sound.Play();
            else if (!burning && sound.IsPlaying) sound.Stop();
        }
        if (fireLight is { } light && light) light.Enabled = burning;
    }

    private static void Effect(ParticleSystem? effect, bool on)
    {
        if (effect is null || !effect) return;
        if (on && !effect.IsPlaying) effect.Play();
        else if (!on && effect.IsPlaying) effect.Stop();
    }

    public void tellHeadlights(bool on)
    {
        if (on == headlights) return;
        headlights = on;
        SetLights(on);
    }

    private void SetLights(bool on)
    {
        foreach (Light? light in headlightParts)
        {
            if (light is not null && light) light.Enabled = on;
        }
    }

    public void tellSirens(bool on)
    {
        if (on == sirens || !HasSiren) return;
        sirens = on;
        SetSirenParts(on);
    }

    private void SetSirenParts(bool on)
    {
        if (sirenLight is { } light && light) light.Enabled = on;
        if (sirenSound is { } sound && sound)
        {
            if (on) sound.Play();
            else sound.Stop();
        }
    }

    /// <summary>Every peer: an exploded vehicle is charred dark, a revived one white again.</summary>
    public void tellExploded_Pizza(bool on)
    {
        exploded = on;
        if (bodyRenderer is not { } r || !r) return;
        r.Material.Color = on ? new Color(GameRandom.Range(0.2f, 0.3f), GameRandom.Range(0.2f, 0.3f), GameRandom.Range(0.2f, 0.3f), 1f) : Color.White;
    }

    public void tellWrecked_Pizza(bool on) => wrecked = on;

    /// <summary>Every peer: the colour (and so the radio identity) the host gave the vehicle.</summary>
    public void tellColor(byte r, byte g, byte b, byte a)
    {
        var color = new Color32S(r, g, b, a);
        uniqueColor = color.ToColor32();
        registerRadio(color.RadioId());
        if (GetComponent<Painter>() is { } painter && painter) painter.paint(uniqueColor);
    }

    /// <summary>Every peer: the wreck is whole again at its spawn pose with full health; the fuel stays.</summary>
    public void revive()
    {
        wrecked = false;
        tellExploded_Pizza(false);
        tellHealth_Pizza(maxHealth);
        if (d is null) return;
        Transform.Rotation = VehicleData.Read(d.sr);
        position = d.sp;
        rotation = Transform.Rotation;
        if (carPhysics is { } car) car.SetPosition(d.sp);
        else Transform.Position = d.sp;
    }

    /// <summary>Host, every frame: sinking, lights of a wreck, the explosion of a burning wreck, wrecking and fuel use.</summary>
    private void HostRules()
    {
        float sea = Ocean.level - 1f;
        bool sunk = Transform.Position.Y < sea;
        if (sunk && health != maxHealth)
        {
            health = maxHealth;
            TellHealthAll();
        }
        if (wrecked || exploded) LightsOff();
        if (wrecked)
        {
            if (Now - lastWrecked > ExplodeDelay && !exploded && !sunk) Explode();
        }
        else if (sunk || health <= WreckHealth)
        {
            wrecked = true;
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellWrecked), h, true);
            ejectAll();
            lastWrecked = Now;
        }
        else if (lastSpeed != 0 && Now - lastPump > 3f && fuel > 0)
        {
            lastPump = Now;
            burn(1);
            if (fuel == 0) LightsOff(force: true);
        }
        if (lastSpeed == 0) lastPump = Now + 1f;
    }

    private void LightsOff(bool force = false)
    {
        if (headlights || force)
        {
            tellHeadlights(false);
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellHeadlights), h, false);
        }
        if (sirens || force)
        {
            tellSirens(false);
            SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellSirens), h, false);
        }
    }

    private void Explode()
    {
        exploded = true;
        tellExploded_Pizza(true);
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.tellExploded), h, true);
        ExplosionTool.explode(Transform.Position + Transform.Forward, 10f, 70);
        NetworkEffects.askEffect("Effects/bomb", position, Quaternions.Euler(-90f, 0f, 0f), -1f);
        NetworkSounds.askSoundMax("Sounds/Projectiles/bomb", position, 1f, GameRandom.Range(0.95f, 1.05f), 4f, 64f);
        if (respawnRoutine is not null) StopCoroutine(respawnRoutine);
        respawnRoutine = StartCoroutine(RespawnVehicle());
    }

    /// <summary>Host: 30 s after the explosion the vehicle is back everywhere.</summary>
    private System.Collections.IEnumerator RespawnVehicle()
    {
        yield return new WaitForSecondsRealtime(RespawnDelay);
        respawnRoutine = null;
        revive();
        SpawnVehicles.SendOthers(nameof(SpawnVehicles.reviveVehicle), h);
    }
}
