/*
 * Turns a sound kind and a seed into a finished buffer of samples. Make picks a recipe, which
 * builds a fresh Synth of a fixed length, mixes noise, tones, buzzes and clicks into its one
 * buffer, and ends with Done, which hands the buffer and a target volume to Loudness.Normalise.
 * Recipes made of repeated bursts go through Pulses, Gulps or Crackle, which add their layers in a
 * loop. Program.Write calls Make once per path, with a seed hashed from that path, so two paths of
 * the same kind can still get different noise.
 */
namespace Corvanth.SoundEffects;

/// <summary>The recipe of every kind of effect, by name; the seed keeps each file the same from run to run.</summary>
internal static class Sounds
{
    /// <summary>
    /// Kinds match by exact case, and an unknown one throws, which ends Program.Write after some
    /// files are already written. Hiss, and Click through it, draws one noise value per sample of
    /// the whole buffer, even before its start time, so adding or reordering these calls changes
    /// the noise of every later one. Tone and Buzz draw none. A layer is cut where the buffer ends:
    /// "torch" decays over 2 s in a 1 s buffer, so it only falls to about 0.61 of its level.
    /// </summary>
    public static float[] Make(string kind, uint seed) => kind switch
    {
        "gunshot" => new Synth(0.45f, seed).Hiss(0f, 0.06f, 1f, 0.2f).Hiss(0f, 0.18f, 0.5f, 0.85f).Tone(0f, 0.05f, 0.7f, 140f, 50f).Done(),
        "pistol" => new Synth(0.35f, seed).Hiss(0f, 0.04f, 1f, 0.15f).Hiss(0f, 0.12f, 0.4f, 0.8f).Tone(0f, 0.04f, 0.5f, 180f, 70f).Done(),
        "shotgun" => new Synth(0.7f, seed).Hiss(0f, 0.1f, 1f, 0.35f).Hiss(0f, 0.3f, 0.6f, 0.9f).Tone(0f, 0.08f, 0.9f, 110f, 40f).Done(),
        "rifle" => new Synth(0.8f, seed).Hiss(0f, 0.05f, 1f, 0.05f).Hiss(0.01f, 0.35f, 0.5f, 0.92f).Tone(0f, 0.06f, 0.6f, 120f, 45f).Done(),
        "bow" => new Synth(0.4f, seed).Tone(0f, 0.09f, 0.8f, 190f, 150f, 0.6f).Hiss(0f, 0.05f, 0.4f, 0.5f).Done(0.8f),
        "reload" => new Synth(0.6f, seed).Click(0.02f, 0.8f, 1800f).Hiss(0.05f, 0.06f, 0.2f, 0.6f).Click(0.32f, 1f, 1500f).Click(0.36f, 0.6f, 2600f).Done(0.8f),
        "nock" => new Synth(0.4f, seed).Hiss(0.0f, 0.12f, 0.5f, 0.7f, 0.05f).Tone(0.18f, 0.04f, 0.5f, 700f, 500f).Done(0.6f),
        "cock" => new Synth(0.45f, seed).Click(0.02f, 1f, 1400f).Hiss(0.04f, 0.05f, 0.2f, 0.5f).Click(0.22f, 1f, 2100f).Done(0.8f),
        "creak" => new Synth(0.6f, seed).Buzz(0.0f, 0.55f, 0.3f, 38f, 8f).Hiss(0f, 0.4f, 0.2f, 0.9f, 0.2f).Done(0.5f),
        "click" => new Synth(0.12f, seed).Click(0.005f, 1f).Done(0.6f),
        "swing" => new Synth(0.35f, seed).Hiss(0.02f, 0.12f, 1f, 0.75f, 0.08f).Done(0.6f),
        "swingHeavy" => new Synth(0.5f, seed).Hiss(0.03f, 0.18f, 1f, 0.88f, 0.14f).Done(0.7f),
        "bandage" => Pulses(seed, 0.7f, 5, 0.09f, 0.03f, 0.3f, 0.6f),
        "pills" => Pulses(seed, 0.6f, 6, 0.07f, 0.01f, 0.05f, 0.5f),
        "inject" => new Synth(0.5f, seed).Click(0.02f, 0.6f, 3000f).Hiss(0.08f, 0.25f, 0.3f, 0.4f, 0.05f).Done(0.5f),
        "eat" => Pulses(seed, 0.9f, 4, 0.2f, 0.04f, 0.5f, 0.7f),
        "drink" => Gulps(seed),
        "chainsaw" => new Synth(1.2f, seed).Buzz(0.0f, 1.15f, 0.8f, 95f, 20f).Hiss(0f, 1.2f, 0.3f, 0.4f).Done(0.8f),
        "torch" => new Synth(1f, seed).Hiss(0f, 2f, 1f, 0.3f, 0.1f).Done(0.5f),
        "ratchet" => Pulses(seed, 0.8f, 6, 0.11f, 0.008f, 0.05f, 0.7f),
        "pour" => Gulps(seed, 1.1f, 0.08f),
        "throw" => new Synth(0.4f, seed).Hiss(0.0f, 0.15f, 1f, 0.8f, 0.12f).Done(0.6f),
        "place" => new Synth(0.4f, seed).Tone(0f, 0.06f, 1f, 120f, 70f).Hiss(0f, 0.05f, 0.5f, 0.7f).Done(0.8f),
        "rustle" => Pulses(seed, 0.5f, 5, 0.08f, 0.03f, 0.6f, 0.4f),
        "paper" => Pulses(seed, 0.6f, 4, 0.12f, 0.05f, 0.2f, 0.5f),
        "zipper" => Pulses(seed, 0.5f, 14, 0.028f, 0.006f, 0.1f, 0.6f),
        "casing" => new Synth(0.35f, seed).Tone(0f, 0.04f, 0.6f, 4200f, 4000f).Tone(0.12f, 0.03f, 0.4f, 3900f, 3800f).Done(0.4f),
        "silencer" => new Synth(0.3f, seed).Hiss(0f, 0.03f, 1f, 0.8f).Tone(0f, 0.03f, 0.5f, 160f, 90f).Done(0.6f),
        "craft" => Pulses(seed, 0.8f, 5, 0.13f, 0.03f, 0.5f, 0.6f),
        "drop" => new Synth(0.3f, seed).Tone(0f, 0.05f, 1f, 160f, 90f).Hiss(0f, 0.03f, 0.4f, 0.6f).Done(0.7f),
        "take" => new Synth(0.3f, seed).Hiss(0f, 0.08f, 1f, 0.6f, 0.03f).Done(0.5f),
        "concrete" => new Synth(0.3f, seed).Hiss(0f, 0.03f, 1f, 0.3f).Hiss(0f, 0.1f, 0.3f, 0.8f).Done(0.7f),
        "flesh" => new Synth(0.3f, seed).Hiss(0f, 0.05f, 0.8f, 0.85f).Tone(0f, 0.05f, 0.8f, 90f, 60f).Done(0.7f),
        "metal" => new Synth(0.6f, seed).Hiss(0f, 0.01f, 0.6f, 0.1f).Tone(0f, 0.2f, 0.5f, 1800f, 1750f).Tone(0f, 0.15f, 0.3f, 2700f, 2650f).Done(0.6f),
        "rock" => new Synth(0.3f, seed).Hiss(0f, 0.04f, 1f, 0.5f).Tone(0f, 0.03f, 0.3f, 300f, 200f).Done(0.7f),
        "wood" => new Synth(0.3f, seed).Tone(0f, 0.04f, 1f, 420f, 300f, 0.5f).Hiss(0f, 0.03f, 0.4f, 0.6f).Done(0.7f),
        "explosion" => new Synth(1.6f, seed).Hiss(0f, 0.5f, 1f, 0.93f).Hiss(0f, 0.08f, 0.8f, 0.3f).Tone(0f, 0.3f, 1f, 70f, 25f).Done(),
        "spike" => new Synth(0.35f, seed).Hiss(0f, 0.05f, 0.7f, 0.8f).Tone(0f, 0.05f, 0.6f, 500f, 300f).Done(0.7f),
        "snare" => new Synth(0.4f, seed).Tone(0f, 0.08f, 0.6f, 900f, 1300f, 0.4f).Hiss(0f, 0.05f, 0.5f, 0.5f).Done(0.7f),
        "splinter" => Pulses(seed, 0.9f, 6, 0.1f, 0.04f, 0.4f, 0.8f),
        "smash" => new Synth(0.8f, seed).Hiss(0f, 0.2f, 1f, 0.7f).Tone(0f, 0.1f, 0.5f, 200f, 90f).Done(),
        "timber" => new Synth(1.8f, seed).Buzz(0f, 0.9f, 0.2f, 30f, 10f).Hiss(0.9f, 0.4f, 1f, 0.9f).Tone(0.9f, 0.25f, 0.8f, 60f, 35f).Done(),
        "horn" => new Synth(0.7f, seed).Buzz(0f, 0.65f, 0.5f, 420f, 0f).Buzz(0f, 0.65f, 0.4f, 528f, 0f).Done(0.7f),
        // Static between stations with the whistle of a dial sweeping past them.
        "tuning" => new Synth(0.8f, seed).Hiss(0f, 0.45f, 0.5f, 0.25f, 0.04f).Tone(0.04f, 0.22f, 0.22f, 1800f, 700f).Tone(0.34f, 0.18f, 0.18f, 900f, 1500f).Done(0.7f),
        "ignition" => new Synth(1.4f, seed).Buzz(0f, 0.6f, 0.4f, 28f, 6f).Buzz(0.6f, 0.75f, 0.6f, 55f, 4f).Done(0.7f),
        "sleeve" => Pulses(seed, 0.5f, 3, 0.14f, 0.05f, 0.7f, 0.5f),
        // Loops: a fire's soft roar with pops, an engine's steady drone.
        "crackle" => Crackle(seed),
        // A charge's fuse: a fizz under a beep every half second, looped while it counts down.
        "fuse" => new Synth(1f, seed).Hiss(0f, 1f, 0.18f, 0.35f).Tone(0f, 0.06f, 0.7f, 2400f, 2400f).Tone(0.5f, 0.06f, 0.7f, 2400f, 2400f).Done(0.6f),
        "shock" => new Synth(0.45f, seed).Buzz(0f, 0.3f, 0.7f, 180f, 60f).Hiss(0f, 0.08f, 0.7f, 0.15f).Click(0.02f, 0.8f, 3200f).Done(0.7f),
        "hum" => new Synth(2f, seed).Buzz(0f, 2f, 0.6f, 60f, 0f).Buzz(0f, 2f, 0.3f, 120f, 0f).Hiss(0f, 2f, 0.15f, 0.6f).Done(0.5f),
        _ => throw new ArgumentException("No recipe for the sound kind " + kind),
    };

    /// <summary>
    /// Mixes a two second noise bed with nine short pops at uneven times; the times and gains are
    /// fixed, and only the noise depends on the seed.
    /// </summary>
    private static float[] Crackle(uint seed)
    {
        // With a decay as long as the buffer, the bed is still at about 0.37 of its starting level
        // at the end.
        var s = new Synth(2f, seed).Hiss(0f, 2f, 0.25f, 0.85f);
        // The i % 3 term breaks the even 0.21 s step: pops start at 0.05, 0.29, 0.53, then 0.68,
        // and the last at 1.79, early enough to die away before 2 s. Gains cycle through 0.9,
        // 0.85, 0.8 and 0.75. The returned Synth can be ignored because Hiss adds to s itself.
        for (int i = 0; i < 9; i++) s.Hiss(0.05f + i * 0.21f + (i % 3) * 0.03f, 0.012f, 0.9f - 0.05f * (i % 4), 0.2f);
        return s.Done(0.5f);
    }

    /// <summary>
    /// Makes a row of evenly spaced noise bursts, each softer than the one before. The caller must
    /// choose a length that holds them all, as a burst starting past the end adds nothing.
    /// </summary>
    private static float[] Pulses(uint seed, float seconds, int count, float spacing, float decay, float smooth, float volume)
    {
        var s = new Synth(seconds, seed);
        // For "bandage", five bursts 0.09 s apart start at 0.02, 0.11, 0.20, 0.29 and 0.38 s with
        // gains 1, 0.92, 0.84, 0.76 and 0.68.
        for (int i = 0; i < count; i++) s.Hiss(0.02f + i * spacing, decay, 1f - 0.08f * i, smooth);
        return s.Done(volume);
    }

    /// <summary>
    /// Makes rising blips for liquids. The spacing must be above zero, or the loop would never end.
    /// </summary>
    private static float[] Gulps(uint seed, float seconds = 0.9f, float spacing = 0.28f)
    {
        var s = new Synth(seconds, seed);
        // Stopping 0.1 s before the end leaves the last gulp time to fade. The defaults give three
        // gulps, at 0.05, 0.33 and 0.61 s; "pour" gives twelve, and since each pitch rise lasts
        // 0.18 s against a spacing of 0.08 s, they overlap into a steady gurgle.
        for (float t = 0.05f; t < seconds - 0.1f; t += spacing) s.Tone(t, 0.06f, 0.8f, 140f, 260f).Hiss(t, 0.04f, 0.2f, 0.85f);
        return s.Done(0.6f);
    }
}
