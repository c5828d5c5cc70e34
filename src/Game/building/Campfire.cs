/*
 * Using or setting up the campfire only sends its position through InteractionInterface; the flag
 * that Cooking.fire reads, the sound and the effects change together in setState.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A placed campfire: lit or out. Lit, it crackles, glows and smokes, and lets nearby crafting cook.</summary>
public class Campfire : Interactable
{
    public const string CrackleSound = "Sounds/Barricades/fire";

    public bool state;

    public override string hint() => state ? "Extinguish" : "Light";

    public override void trigger() => InteractionInterface.sendCampfire(Placed.Position);

    public override void setup() => InteractionInterface.requestCampfire(Placed.Position);

    public void setState(bool lit)
    {
        // A repeated state stops here, so telling a burning fire it is lit doesn't restart its
        // crackle or particles.
        if (lit == state) return;
        state = lit;
        if (GetComponent<AudioSource>() is { } audio && audio)
        {
            // Loaded only when the source has no clip yet, so one already assigned is kept.
            audio.Clip ??= Resources.Load<AudioClip>(CrackleSound);
            if (lit) audio.Play();
            else audio.Stop();
        }
        if (Transform.Find("fire") is { } fire)
        {
            if (fire.GameObject.GetComponent<Light>() is { } glow) glow.Enabled = lit;
            Particles(fire, lit);
        }
        if (Transform.Find("smoke") is { } smoke) Particles(smoke, lit);
    }

    private static void Particles(Transform child, bool play)
    {
        // A child without particles is skipped, so a model may lack them.
        if (child.GameObject.GetComponent<ParticleSystem>() is not { } particles) return;
        if (play) particles.Play();
        else particles.Stop();
    }
}
