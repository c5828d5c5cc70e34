/*
 * Holds the table of particle effects and turns a row into the JSON written for it.
 * Generator.Write passes each row to Template and Material, and Template wraps the component that
 * System builds. Generator also calls Named and System directly to nest the flare and smoke inside
 * thrown items. An effect's name ties the pieces together: it forms the file names, the material
 * reference and the key for Named, so it has to be unique and changed everywhere at once.
 */
using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>One particle effect: colour and blend, how many particles and how they fly.</summary>
internal sealed record Effect(string Name, string Colour, bool Additive, int Burst, float Rate, float Duration, bool Loop,
    (float Min, float Max) Life, (float Min, float Max) Speed, (float Min, float Max) Size, float Gravity, float Angle, float Radius, int Max);

/// <summary>
/// The particle templates the held items, impacts, explosions and placed objects spawn
/// ("Effects/NAME"), each with its material ("Materials/Effects/NAME"): one table row per effect.
/// </summary>
internal static class Effects
{
    /// <summary>
    /// A row emits either by Burst or by Rate and leaves the other at 0. Max has to cover the
    /// particles alive together: at least the burst, or rate times longest life. Smoke needs 12 * 5
    /// = 60 and allows 80; the bomb's burst of 60 uses its limit exactly. A negative gravity makes
    /// particles rise, as for bubbles, fire and smoke.
    /// </summary>
    public static readonly Effect[] All =
    [
        new("bullet", "#c9a23aff", false, 1, 0, 0.1f, false, (0.6f, 0.8f), (1.2f, 2f), (0.012f, 0.016f), 1f, 15f, 0.01f, 2),
        new("muzzle", "#ffc25aff", true, 8, 0, 0.05f, false, (0.04f, 0.07f), (0.5f, 2.5f), (0.05f, 0.14f), 0f, 12f, 0.01f, 8),
        new("tracer", "#ffe08aff", true, 1, 0, 0.05f, false, (0.08f, 0.1f), (0f, 0f), (0.05f, 0.06f), 0f, 0f, 0f, 1),
        new("tracerRed", "#ff3a2aff", true, 1, 0, 0.05f, false, (0.08f, 0.1f), (0f, 0f), (0.05f, 0.06f), 0f, 0f, 0f, 1),
        new("sparks", "#ffd36aff", true, 14, 0, 0.1f, false, (0.15f, 0.35f), (2f, 5f), (0.01f, 0.02f), 0.6f, 40f, 0.02f, 16),
        new("sparksRed", "#ff4a3aff", true, 14, 0, 0.1f, false, (0.15f, 0.35f), (2f, 5f), (0.01f, 0.02f), 0.6f, 40f, 0.02f, 16),
        new("flesh", "#7a0c0cff", false, 14, 0, 0.2f, false, (0.4f, 0.8f), (0.6f, 1.8f), (0.03f, 0.07f), 1f, 35f, 0.05f, 16),
        new("rock", "#8a8780ff", false, 10, 0, 0.1f, false, (0.4f, 0.8f), (1f, 3f), (0.02f, 0.05f), 1f, 35f, 0.03f, 12),
        new("cloth", "#b8ab8cff", false, 8, 0, 0.1f, false, (0.5f, 1f), (0.4f, 1.2f), (0.02f, 0.04f), 0.3f, 40f, 0.03f, 8),
        // Fresh splinters are paler than any weathered board or crate they leave, so they show against it.
        new("splinters", "#f0e2c0ff", false, 14, 0, 0.1f, false, (0.4f, 0.9f), (0.8f, 2f), (0.04f, 0.08f), 0.8f, 35f, 0.03f, 16),
        new("tile", "#e0ddd5ff", false, 10, 0, 0.1f, false, (0.4f, 0.8f), (1f, 2.5f), (0.015f, 0.035f), 1f, 35f, 0.03f, 12),
        // A puff of pale dust, big and light enough to read against grey concrete a few metres off.
        new("concrete", "#e2ded4d8", false, 16, 0, 0.1f, false, (0.5f, 1.2f), (0.5f, 2f), (0.07f, 0.16f), 0.3f, 40f, 0.04f, 18),
        new("bubbles", "#e6f4ffc0", false, 10, 0, 0.2f, false, (0.8f, 1.5f), (0.2f, 0.6f), (0.02f, 0.05f), -0.25f, 30f, 0.05f, 12),
        new("hole", "#1a1816ff", false, 1, 0, 0.1f, false, (20f, 20f), (0f, 0f), (0.04f, 0.05f), 0f, 0f, 0f, 1),
        new("laser", "#ff2020ff", true, 0, 40, 1f, true, (0.05f, 0.05f), (0f, 0f), (0.02f, 0.025f), 0f, 0f, 0f, 4),
        new("repair", "#9fd8ffff", true, 0, 40, 0.5f, true, (0.1f, 0.25f), (1f, 3f), (0.01f, 0.02f), 0.5f, 30f, 0.01f, 20),
        new("grenade", "#ff8a2aff", true, 40, 0, 0.2f, false, (0.3f, 0.7f), (3f, 8f), (0.5f, 1.2f), -0.1f, 80f, 0.3f, 40),
        new("bomb", "#ff7a1aff", true, 60, 0, 0.2f, false, (0.4f, 0.9f), (4f, 10f), (0.7f, 1.6f), -0.1f, 80f, 0.4f, 60),
        new("rubble", "#6a6862ff", false, 24, 0, 0.2f, false, (0.6f, 1.2f), (2f, 6f), (0.04f, 0.12f), 1f, 60f, 0.3f, 24),
        new("debrisWood", "#7a4b27ff", false, 20, 0, 0.2f, false, (0.6f, 1.2f), (1.5f, 4f), (0.05f, 0.14f), 1f, 60f, 0.4f, 20),
        new("smoke", "#8c8f8ab0", false, 0, 12, 58f, false, (3f, 5f), (0.4f, 1f), (1f, 2.4f), -0.04f, 25f, 0.2f, 80),
        new("flare", "#ff3a2aff", true, 0, 50, 178f, false, (0.3f, 0.6f), (0.5f, 1.5f), (0.05f, 0.12f), -0.2f, 20f, 0.02f, 40),
        new("fire", "#ff8a2aff", true, 0, 30, 1f, true, (0.4f, 0.8f), (0.3f, 0.9f), (0.15f, 0.35f), -0.3f, 15f, 0.2f, 40),
        new("campfireSmoke", "#6e706c80", false, 0, 4, 4f, true, (2.5f, 4f), (0.3f, 0.7f), (0.3f, 0.9f), -0.05f, 12f, 0.15f, 20),
        new("fenceSparks", "#bfe4ffff", true, 0, 10, 1f, true, (0.08f, 0.2f), (0.5f, 1.6f), (0.01f, 0.02f), 0.6f, 70f, 0.6f, 12),
    ];

    /// <summary>
    /// Generator saves this under the path that System's SharedMaterial names. Additive only
    /// selects the shader; both kinds are marked transparent.
    /// </summary>
    public static JObject Material(Effect e) => new()
    {
        ["shader"] = e.Additive ? "Particles/Additive" : "Particles/Alpha",
        ["color"] = e.Colour,
        ["transparent"] = true,
    };

    public static JObject Template(Effect e)
    {
        // A spawned template starts by itself, hence true here. The smoke nested in a thrown item
        // passes false to System, so it does not start on its own.
        var components = new JArray(System(e, playOnAwake: true));
        // A hit on flesh splashes blood on the surfaces round it (nothing with gore off).
        if (e.Name == "flesh") components.Add(new JObject { ["type"] = "Tarnvel.Gore" });
        return new JObject { ["name"] = e.Name, ["components"] = components };
    }

    /// <summary>
    /// Returns a bare component and not a whole template, so it can sit in a template of its own or
    /// in a child of another object.
    /// </summary>
    public static JObject System(Effect e, bool playOnAwake)
    {
        // A Burst of 0 becomes an empty array, leaving emission to the rate alone. The laser is
        // the one effect simulated in local space, so its particles move with the emitter; at 40 a
        // second and 0.05 s of life, about two exist at a time. Other effects stay in the world
        // where they were emitted.
        var fields = new JObject
        {
            ["SharedMaterial"] = new JObject { ["$asset"] = "Materials/Effects/" + e.Name },
            ["Loop"] = e.Loop,
            ["PlayOnAwake"] = playOnAwake,
            ["Duration"] = Json.Num(e.Duration),
            ["EmissionRate"] = Json.Num(e.Rate),
            ["Bursts"] = e.Burst > 0 ? new JArray(new JObject { ["Time"] = 0, ["Count"] = e.Burst }) : new JArray(),
            ["StartLifetime"] = Range(e.Life),
            ["StartSpeed"] = Range(e.Speed),
            ["StartSize"] = Range(e.Size),
            ["StartColor"] = e.Colour,
            ["GravityModifier"] = Json.Num(e.Gravity),
            ["ShapeAngle"] = Json.Num(e.Angle),
            ["ShapeRadius"] = Json.Num(e.Radius),
            ["SimulationSpace"] = e.Name == "laser" ? "Local" : "World",
            ["MaxParticles"] = e.Max,
        };
        return new JObject { ["type"] = "ParticleSystem", ["fields"] = fields };
    }

    /// <summary>
    /// Equal ends give a fixed value: the hole's life of (20, 20) is 20 seconds for each particle.
    /// </summary>
    private static JObject Range((float Min, float Max) r) => new() { ["Min"] = Json.Num(r.Min), ["Max"] = Json.Num(r.Max) };

    /// <summary>
    /// Matches the exact name, case included, and throws InvalidOperationException when no row has
    /// it, so renaming flare or smoke in the table alone stops the generator.
    /// </summary>
    public static Effect Named(string name) => All.First(e => e.Name == name);
}
