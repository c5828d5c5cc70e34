/*
 * Computes sound samples and pixels by formula and writes them below one content folder in a
 * single pass through Main. The ambiences and the Pad pieces go through Loop, which owns the
 * buffer, hands it to a renderer and folds the extra tail back; Beat allocates its own buffer and
 * skips that step. Renderers and instrument helpers add into the buffer instead of assigning, so
 * layers mix, and Normalise has to come last because the raw sums have no fixed peak. Random
 * values come from Noise objects whose results depend on the order of draws, so adding, removing
 * or moving a draw changes what follows it in that piece.
 */
using Corvanth.ContentKit;
using Corvanth.Engine;

namespace Corvanth.EnvironmentContent;

/// <summary>
/// Synthesises the world's ambient sounds (wind and birds by day, wind and crickets by night, rain),
/// the background music pieces, the boombox's songs and the rain streak texture into the content
/// folder: <c>dotnet run --project tools/EnvironmentContent -- [CONTENT_DIR]</c>. Deterministic:
/// every sound comes from fixed seeds. Clips are 16-bit mono WAV at 22.05 kHz and loop without a
/// seam (each is rendered a little long and its tail is crossfaded into its head).
/// </summary>
public static class Program
{
    public const int Rate = Wav.SampleRate;
    /// <summary>
    /// Seconds rendered beyond the end of a loop, 16537 samples at 22.05 kHz. A clip given to Loop
    /// must last at least this long, or the crossfade would index past the end of the result.
    /// </summary>
    private const float Seam = 0.75f;

    public static int Main(string[] args)
    {
        string content = ContentFolder.FromArguments(args);
        string ambience = Path.Combine(content, "sounds", "ambince");
        string music = Path.Combine(content, "sounds", "music");
        string boombox = Path.Combine(content, "sounds", "easter", "boombox");
        string textures = Path.Combine(content, "textures", "environment");
        // The folders must exist before the writes below; creating one that is already there does
        // nothing, so the tool can be run again.
        foreach (string dir in new[] { ambience, music, boombox, textures }) Directory.CreateDirectory(dir);

        Wav.Write(Path.Combine(ambience, "day_0.wav"), Loop(12f, DayAmbience));
        Wav.Write(Path.Combine(ambience, "night_0.wav"), Loop(12f, NightAmbience));
        Wav.Write(Path.Combine(ambience, "rain_0.wav"), Loop(10f, RainAmbience));

        // The lambda fits Pad to Loop's render signature and fixes the seed, chords, melody, tempo
        // and brightness of the piece.
        Wav.Write(Path.Combine(music, "calm_day.wav"), Loop(24f, (s, n) => Pad(s, n, 101, DayChords, DayMelody, 72f, 0.9f)));
        Wav.Write(Path.Combine(music, "calm_night.wav"), Loop(24f, (s, n) => Pad(s, n, 202, NightChords, NightMelody, 60f, 0.5f)));
        Wav.Write(Path.Combine(music, "wanderer.wav"), Loop(24f, (s, n) => Pad(s, n, 303, WanderChords, WanderMelody, 66f, 0.7f)));

        // Beat is not passed through Loop: at 100 bpm a bar lasts 2.4 s, so 9.6 s holds exactly
        // four bars, one for each root, and the end meets the start on a bar line.
        Wav.Write(Path.Combine(boombox, "groove_0.wav"), Beat(9.6f, 404, 100f, [45, 45, 48, 43]));
        Wav.Write(Path.Combine(boombox, "groove_1.wav"), Beat(9.6f, 505, 100f, [50, 53, 48, 45]));

        File.WriteAllBytes(Path.Combine(textures, "rain_streak.png"), RainStreak().EncodeToPNG());
        string effects = Path.Combine(content, "textures", "effects");
        Directory.CreateDirectory(effects);
        // Each splat gets its own seed (71, 84, 97, 110), which gives it its own outline and
        // droplets.
        for (int i = 0; i < 4; i++) File.WriteAllBytes(Path.Combine(effects, "blood_" + i + ".png"), BloodSplat(71u + (uint)i * 13u).EncodeToPNG());
        Console.WriteLine("Environment content written to " + content);
        return 0;
    }

    // ---- building blocks ----

    /// <summary>A small deterministic generator (xorshift), so the output never depends on the runtime.</summary>
    private sealed class Noise(uint seed)
    {
        /// <summary>
        /// Zero is a fixed point of the shifts and would yield zeros for ever, so it is replaced by
        /// 1.
        /// </summary>
        private uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The low 24 bits fit a float exactly, so the result runs from 0 to 1 with both ends
            // included.
            return (state & 0xFFFFFF) / (float)0xFFFFFF;
        }

        public float Signed() => Next() * 2f - 1f;

        public float Range(float min, float max) => min + (max - min) * Next();
    }

    /// <summary>Renders <paramref name="seconds"/> plus a seam and folds the seam back over the start.</summary>
    private static float[] Loop(float seconds, Action<float[], int> render)
    {
        int n = (int)(seconds * Rate), seam = (int)(Seam * Rate);
        var buffer = new float[n + seam];
        // The renderer is given the long length, so its n covers clip and seam: a 12 s clip is
        // rendered as 12.75 s.
        render(buffer, buffer.Length);
        var result = new float[n];
        Array.Copy(buffer, result, n);
        for (int i = 0; i < seam; i++)
        {
            float k = (float)i / seam;
            // At i = 0 this is buffer[n], the sample that follows the clip's last one, buffer[n -
            // 1], so the wrap is continuous. By the end of the seam the weight has moved to
            // buffer[i], which joins the untouched remainder.
            result[i] = buffer[n + i] * (1f - k) + buffer[i] * k;
        }
        return Normalise(result, 0.7f);
    }

    /// <summary>
    /// Scales the array in place and returns the same array, so that its loudest sample, of either
    /// sign, reaches the peak.
    /// </summary>
    private static float[] Normalise(float[] samples, float peak)
    {
        // The tiny floor keeps a silent buffer from causing a division by zero.
        float max = 1e-6f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz, where 12 steps double the frequency: 57 gives
    /// 220 Hz and 81 gives 880 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Wind: low-passed noise swelling and fading in slow gusts.</summary>
    private static void Wind(float[] s, int n, uint seed, float level)
    {
        var noise = new Noise(seed);
        float low = 0f, low2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // The two slow sines keep gust between 0.1 and 1, and the seed shifts their phases so
            // that winds with different seeds swell at different times.
            float gust = 0.55f + 0.25f * MathF.Sin(t * 0.52f + seed) + 0.2f * MathF.Sin(t * 1.31f + seed * 0.7f);
            float cutoff = 0.02f + 0.03f * gust;
            // Two one-pole low-passes in a row. The cutoff follows gust, so a stronger gust is
            // brighter as well as louder.
            low += (noise.Signed() - low) * cutoff;
            low2 += (low - low2) * cutoff;
            s[i] += low2 * gust * level * 6f;
        }
    }

    private static void DayAmbience(float[] s, int n)
    {
        Wind(s, n, 11, 0.5f);
        var noise = new Noise(12);
        float t = 0.4f;
        // No phrase starts in the last second of the long buffer; a chirp that still reaches the
        // end is cut off by Chirp's own bound.
        while (t < (float)n / Rate - 1f)
        {
            // A bird sings a short phrase of two to five chirps, then rests.
            int chirps = 2 + (int)(noise.Next() * 4f);
            float pitch = noise.Range(2600f, 4200f);
            for (int c = 0; c < chirps; c++)
            {
                // Arguments are evaluated left to right, so length, pitch factor and bend are
                // drawn in that order, then the gap below.
                Chirp(s, n, t, noise.Range(0.06f, 0.14f), pitch * noise.Range(0.9f, 1.15f), noise.Range(-0.4f, 0.5f), 0.22f);
                t += noise.Range(0.12f, 0.22f);
            }
            t += noise.Range(0.8f, 2.4f);
        }
    }

    /// <summary>One chirp: a sine sweeping by <paramref name="bend"/> of its pitch with a quick rise and fall.</summary>
    private static void Chirp(float[] s, int n, float start, float length, float pitch, float bend, float level)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        float phase = 0f;
        for (int i = 0; i < count && from + i < n; i++)
        {
            float k = (float)i / count;
            float f = pitch * (1f + bend * k) + 180f * MathF.Sin(k * 40f);
            // The frequency changes with every sample, so the phase is accumulated; computing it
            // as f times t would make it jump. A pitch of 3000 with a bend of 0.5 sweeps towards
            // 4500 Hz, with a wobble of up to 180 Hz on top.
            phase += 2f * MathF.PI * f / Rate;
            // Squared below, this is zero at both ends, so a chirp starts and stops without a
            // click.
            float env = MathF.Sin(MathF.PI * k);
            s[from + i] += MathF.Sin(phase) * env * env * level;
        }
    }

    private static void NightAmbience(float[] s, int n)
    {
        Wind(s, n, 21, 0.3f);
        // Both crickets draw from this one generator, the second after the first has filled the
        // buffer, so changing the first one's pace also changes the second's timing.
        var noise = new Noise(22);
        // Two crickets at their own pitch and pace: trains of quick pulses on a high carrier.
        foreach ((float pitch, float pace, float level) in new[] { (4400f, 0.62f, 0.16f), (5100f, 0.83f, 0.1f) })
        {
            float t = noise.Range(0f, 0.5f);
            while (t < (float)n / Rate)
            {
                for (int p = 0; p < 4; p++)
                {
                    // Pulses start 32 ms apart and last 22 ms, leaving 10 ms of silence. A train
                    // of four takes about 0.12 s, well inside the shortest pace of about 0.56 s,
                    // so one cricket's trains do not overlap.
                    int from = (int)((t + p * 0.032f) * Rate), count = (int)(0.022f * Rate);
                    for (int i = 0; i < count && from + i < n; i++)
                    {
                        float k = (float)i / count;
                        s[from + i] += MathF.Sin(2f * MathF.PI * pitch * (from + i) / Rate) * MathF.Sin(MathF.PI * k) * level;
                    }
                }
                t += pace * noise.Range(0.9f, 1.1f);
            }
        }
    }

    private static void RainAmbience(float[] s, int n)
    {
        var noise = new Noise(31);
        float low = 0f, prev = 0f;
        for (int i = 0; i < n; i++)
        {
            // A hiss of high noise over a soft roar.
            float white = noise.Signed();
            low += (white - low) * 0.08f;
            // The difference between neighbouring samples cancels slow movement and leaves the
            // hiss, while low keeps the slow part as the roar.
            float high = white - prev;
            prev = white;
            s[i] += high * 0.12f + low * 0.6f;
            // Now and then a near drop ticks.
            if (noise.Next() < 0.0009f)
            {
                float drop = noise.Range(0.1f, 0.3f);
                // Writes ahead of i, which works because the outer loop adds to those samples
                // later instead of overwriting them. The 90 samples last about 4 ms.
                for (int j = 0; j < 90 && i + j < n; j++) s[i + j] += noise.Signed() * drop * MathF.Exp(-j / 18f);
            }
        }
        Wind(s, n, 32, 0.25f);
    }

    // ---- music ----

    private static readonly int[][] DayChords = [[48, 55, 60, 64], [45, 52, 57, 60], [41, 48, 53, 57], [43, 50, 55, 59]];
    private static readonly int[] DayMelody = [72, 74, 76, 79, 76, 74, 72, 69, 72, 76, 74, 72, 71, 74, 79, 76];
    private static readonly int[][] NightChords = [[45, 52, 57, 60], [41, 48, 53, 57], [48, 55, 60, 64], [40, 47, 52, 56]];
    private static readonly int[] NightMelody = [69, 72, 71, 69, 67, 69, 64, 65, 69, 72, 76, 74, 72, 71, 68, 69];
    private static readonly int[][] WanderChords = [[50, 57, 62, 65], [48, 55, 60, 64], [46, 53, 58, 62], [48, 55, 60, 67]];
    private static readonly int[] WanderMelody = [74, 77, 76, 74, 72, 74, 69, 72, 74, 79, 77, 76, 74, 72, 70, 72];

    /// <summary>
    /// A slow piece: a soft pad of detuned sines through a chord cycle, a plucked melody on top and a
    /// quiet bass; <paramref name="brightness"/> mixes in the upper harmonics.
    /// </summary>
    private static void Pad(float[] s, int n, uint seed, int[][] chords, int[] melody, float bpm, float brightness)
    {
        var noise = new Noise(seed);
        float beat = 60f / bpm;
        float bar = beat * 4f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // The chord changes once a bar and the cycle repeats: at 60 bpm a bar is 4 s, so four
            // chords come round after 16 s.
            int chordIndex = (int)(t / bar) % chords.Length;
            float inBar = t % bar;
            // Rises from 0 over the first 0.8 s of the bar and eases down to 0.35 over its last
            // 0.26 s.
            float swell = MathF.Min(1f, inBar / 0.8f) * MathF.Min(1f, (bar - inBar) / 0.4f + 0.35f);
            float v = 0f;
            foreach (int note in chords[chordIndex])
            {
                float f = Midi(note);
                // The second sine is 0.3 % sharp, so the pair beats slowly, about 0.8 times a
                // second at note 60. The third is the octave above, scaled by brightness.
                v += MathF.Sin(2f * MathF.PI * f * t) + MathF.Sin(2f * MathF.PI * f * 1.003f * t) * 0.8f
                     + brightness * 0.25f * MathF.Sin(4f * MathF.PI * f * t);
            }
            s[i] += v * 0.05f * swell;
            float bass = Midi(chords[chordIndex][0] - 12);
            // The decay restarts on each beat through t % beat, while the sine runs on unbroken.
            s[i] += MathF.Sin(2f * MathF.PI * bass * t) * 0.12f * MathF.Exp(-(t % beat) * 1.5f);
        }
        // The melody: one note every two beats, an occasional rest.
        for (int step = 0; step * 2f * beat < (float)n / Rate; step++)
        {
            // A rest still uses up its step, so the melody keeps its place and later notes do not
            // shift.
            if (noise.Next() < 0.15f) continue;
            int note = melody[step % melody.Length];
            // A note lasts 2.2 beats but the next starts after 2, so neighbours overlap slightly.
            Pluck(s, n, step * 2f * beat, 2.2f * beat, Midi(note), 0.22f);
        }
    }

    /// <summary>
    /// Adds one note with a 10 ms attack and an exponential decay. The octave partial fades faster
    /// than the fundamental, so the tone mellows as it rings; a note reaching past n is cut.
    /// </summary>
    private static void Pluck(float[] s, int n, float start, float length, float f, float level)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && from + i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 2.2f);
            float v = MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(4f * MathF.PI * f * t) * MathF.Exp(-t * 4f);
            s[from + i] += v * env * level;
        }
    }

    /// <summary>A boombox song: kick, snare, hats, a bass line through the given roots and a chord stab.</summary>
    private static float[] Beat(float seconds, uint seed, float bpm, int[] roots)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var noise = new Noise(seed);
        float beat = 60f / bpm, eighth = beat / 2f;
        // Steps are eighth notes, eight to a bar: 32 steps of 0.3 s for a 9.6 s song.
        for (int step = 0; step * eighth < seconds; step++)
        {
            float t = step * eighth;
            int from = (int)(t * Rate);
            int bar = (int)(t / (beat * 4f)) % roots.Length;
            // Kicks fall on beats one and three, with an extra one at step 11 of every 16, the
            // off-beat after beat two in each second bar.
            if (step % 4 == 0 || step % 16 == 11) Kick(s, from);
            if (step % 4 == 2) Snare(s, from, noise);
            // Snare and Hat share one generator, so the order of these calls is part of the sound.
            // Off-beat hats are louder.
            Hat(s, from, noise, step % 2 == 1 ? 0.12f : 0.07f);
            // The bass plays the root except for the octave at step 3 of the bar and the fifth at
            // step 6. With root 45 and the octave taken off below, that gives 33, 45 and 40.
            int bassNote = roots[bar] + (step % 8 == 6 ? 7 : step % 8 == 3 ? 12 : 0);
            Tone(s, from, (int)(eighth * 0.9f * Rate), Midi(bassNote - 12), 0.3f, 6f);
            if (step % 8 == 2 || step % 8 == 5)
            {
                // A major triad an octave above the root: 45 gives 57, 61 and 64.
                foreach (int k in new[] { 12, 16, 19 }) Tone(s, from, (int)(eighth * Rate), Midi(roots[bar] + k), 0.08f, 9f);
            }
        }
        return Normalise(s, 0.8f);
    }

    /// <summary>
    /// A 0.2 s sine whose pitch falls from 170 Hz towards 50 Hz; the phase is accumulated so the
    /// sweep stays smooth.
    /// </summary>
    private static void Kick(float[] s, int from)
    {
        float phase = 0f;
        for (int i = 0; i < Rate / 5 && from + i < s.Length; i++)
        {
            float t = (float)i / Rate;
            phase += 2f * MathF.PI * (50f + 120f * MathF.Exp(-t * 30f)) / Rate;
            s[from + i] += MathF.Sin(phase) * MathF.Exp(-t * 12f) * 0.8f;
        }
    }

    /// <summary>
    /// Noise over a 190 Hz tone for a sixth of a second. It takes one draw per sample written, so
    /// its length affects the hats that follow.
    /// </summary>
    private static void Snare(float[] s, int from, Noise noise)
    {
        for (int i = 0; i < Rate / 6 && from + i < s.Length; i++)
        {
            float t = (float)i / Rate;
            s[from + i] += (noise.Signed() * 0.5f + MathF.Sin(2f * MathF.PI * 190f * t) * 0.3f) * MathF.Exp(-t * 20f);
        }
    }

    /// <summary>
    /// Differencing the noise keeps only its bright part, and a 10 ms decay constant fades it
    /// within the 40 ms it lasts.
    /// </summary>
    private static void Hat(float[] s, int from, Noise noise, float level)
    {
        float prev = 0f;
        for (int i = 0; i < Rate / 25 && from + i < s.Length; i++)
        {
            float white = noise.Signed();
            s[from + i] += (white - prev) * level * MathF.Exp(-i / (Rate * 0.01f));
            prev = white;
        }
    }

    /// <summary>
    /// Adds a sine and its octave with a 4 ms attack that avoids a click at the start; decay is a
    /// rate per second, so a larger value gives a shorter note.
    /// </summary>
    private static void Tone(float[] s, int from, int count, float f, float level, float decay)
    {
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float v = MathF.Sin(2f * MathF.PI * f * t) + 0.4f * MathF.Sin(2f * MathF.PI * f * 2f * t);
            s[from + i] += v * level * MathF.Exp(-t * decay) * MathF.Min(1f, t / 0.004f);
        }
    }

    // ---- textures ----

    /// <summary>A thin bright streak down the middle of a transparent tile, fading at both ends: one raindrop as the particles draw it.</summary>
    private static Texture2D RainStreak()
    {
        var t = new Texture2D(16, 64) { Name = "rain_streak" };
        for (int y = 0; y < 64; y++)
        {
            float along = MathF.Sin(MathF.PI * (y + 0.5f) / 64f);
            for (int x = 0; x < 16; x++)
            {
                // The centre lies between columns 7 and 8, which get 0.6875; columns 6 and 9 get
                // 0.0625 and the rest 0, so the streak is four pixels wide.
                float across = MathF.Max(0f, 1f - MathF.Abs(x + 0.5f - 8f) / 1.6f);
                t.SetPixel(x, y, new Color32(235, 240, 255, (byte)(255f * across * along)));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A dark red splat: a blob with a ragged edge, a few droplets round it, darker towards its middle.</summary>
    private static Texture2D BloodSplat(uint seed)
    {
        const int size = 64;
        var noise = new Noise(seed);
        var lobes = new float[9];
        // Nine radius factors spaced evenly round the circle; the outline is interpolated between
        // neighbours.
        for (int i = 0; i < lobes.Length; i++) lobes[i] = noise.Range(0.7f, 1.15f);
        var drops = new (float X, float Y, float R)[7];
        for (int i = 0; i < drops.Length; i++)
        {
            float a = noise.Range(0f, 6.2831853f), d = noise.Range(0.55f, 0.9f);
            drops[i] = (0.5f + MathF.Cos(a) * d * 0.5f, 0.5f + MathF.Sin(a) * d * 0.5f, noise.Range(0.02f, 0.06f));
        }
        var t = new Texture2D(size, size) { Name = "blood", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float dx = u - 0.5f, dy = v - 0.5f;
                float angle = MathF.Atan2(dy, dx) / 6.2831853f * lobes.Length;
                // Atan2 gives negative angles too, so the index is wrapped twice into 0 to 8. Both
                // sides of the half-turn, -4.5 and 4.5, land on lobe 4 with f = 0.5, so the
                // outline closes without a step.
                int i0 = ((int)MathF.Floor(angle) % lobes.Length + lobes.Length) % lobes.Length;
                float f = angle - MathF.Floor(angle);
                float radius = 0.3f * (lobes[i0] + (lobes[(i0 + 1) % lobes.Length] - lobes[i0]) * (f * f * (3f - 2f * f)));
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp((radius - r) / 0.03f, 0f, 1f);
                foreach (var drop in drops)
                {
                    float dd = MathF.Sqrt((u - drop.X) * (u - drop.X) + (v - drop.Y) * (v - drop.Y));
                    // Taking the maximum instead of the sum keeps coverage within 0 to 1 where a
                    // droplet overlaps the blob.
                    cover = MathF.Max(cover, Math.Clamp((drop.R - dd) / 0.01f, 0f, 1f));
                }
                // Brightness is lowest at the centre, 0.65, and reaches 1 at a distance of 0.3 of
                // the tile.
                float dark = 1f - 0.35f * Math.Clamp(1f - r / 0.3f, 0f, 1f);
                t.SetPixel(x, y, new Color32((byte)(120f * dark), (byte)(8f * dark), (byte)(10f * dark), (byte)(230f * cover)));
            }
        }
        t.Apply();
        return t;
    }
}
