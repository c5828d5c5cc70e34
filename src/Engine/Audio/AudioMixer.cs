using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into interleaved stereo float frames at
/// <see cref="OutputRate"/>. It owns the play heads: with a sound device they move as the device
/// takes frames, without one they move by the frame time, so game code sees the same times either way.
/// Main thread only.
/// </summary>
public static class AudioMixer
{
    public const int OutputRate = 44100;

    private static readonly List<AudioSource> Sources = [];
    private static AudioSource?[] ranked = new AudioSource?[64];
    private static double virtualFrames;

    /// <summary>At most this many sources are heard at once; the least important others play on silently.</summary>
    public static int MaxAudibleSources { get; set; } = 32;

    /// <summary>The device the backend opened, or null (headless, no device).</summary>
    public static IAudioSink? Sink { get; set; }

    public static int SourceCount => Sources.Count;

    internal static void Register(AudioSource source)
    {
        if (source.Registered) return;
        source.Registered = true;
        Sources.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        if (!source.Registered) return;
        source.Registered = false;
        Sources.Remove(source);
    }

    /// <summary>Once a frame after the late updates: gains from the listener, then the device or the clock moves the play heads.</summary>
    public static void Update(float unscaledDelta)
    {
        UpdateGains();
        if (Sink is not null && AudioOutput.DeviceReady)
        {
            bool ok;
            try { ok = Sink.Pump(); }
            catch (Exception e)
            {
                Log.Warning($"The sound device failed ({e.Message}); the game runs silent.");
                ok = false;
            }
            if (!ok)
            {
                AudioOutput.DeviceReady = false;
                Sink = null;
            }
            virtualFrames = 0;
            return;
        }
        virtualFrames += Math.Max(0f, unscaledDelta) * (double)OutputRate;
        int frames = (int)virtualFrames;
        virtualFrames -= frames;
        if (frames > 0) Advance(frames);
    }

    /// <summary>Works out each source's left and right gain from the current listener.</summary>
    public static void UpdateGains()
    {
        ListenerPose listener = AudioListener.CurrentPose;
        float master = AudioOutput.MasterVolume;
        for (int i = 0; i < Sources.Count; i++)
        {
            AudioSource s = Sources[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled) continue;
            if (s.Mute || master <= 0f || s.Volume <= 0f)
            {
                s.GainLeft = s.GainRight = 0f;
                continue;
            }
            Vector3 position = s.SpatialBlend > 0f ? s.Transform.Position : default;
            var (left, right) = AudioSpatializer.Gains(listener, position, s.SpatialBlend, s.RolloffMode, s.MinDistance, s.MaxDistance);
            float v = s.Volume * master;
            s.GainLeft = left * v;
            s.GainRight = right * v;
        }
    }

    /// <summary>Moves every play head by <paramref name="frames"/> output frames without producing sound.</summary>
    public static void Advance(int frames)
    {
        for (int i = 0; i < Sources.Count; i++)
        {
            AudioSource s = Sources[i];
            if (Audible(s)) Render(s, Span<float>.Empty, frames);
        }
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (interleaved left, right; its length / 2 frames) with the mix of
    /// the playing sources and moves their play heads. The result is clamped to -1..1.
    /// </summary>
    public static void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        int count = RankSources();
        int audible = Math.Min(count, Math.Max(0, MaxAudibleSources));
        for (int i = 0; i < count; i++)
        {
            AudioSource s = ranked[i]!;
            ranked[i] = null;
            Render(s, i < audible ? stereo : Span<float>.Empty, frames);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private static bool Audible(AudioSource s) => s.Playing && !s.Paused && !s.IsDestroyed && s.IsActiveAndEnabled && s.Clip is { IsDestroyed: false };

    /// <summary>Playing sources in <see cref="ranked"/>, most important first (priority, then loudness).</summary>
    private static int RankSources()
    {
        if (ranked.Length < Sources.Count) ranked = new AudioSource?[Sources.Count * 2];
        int count = 0;
        for (int i = 0; i < Sources.Count; i++)
        {
            AudioSource s = Sources[i];
            if (!Audible(s)) continue;
            int j = count++;
            while (j > 0 && MoreImportant(s, ranked[j - 1]!))
            {
                ranked[j] = ranked[j - 1];
                j--;
            }
            ranked[j] = s;
        }
        return count;
    }

    private static bool MoreImportant(AudioSource a, AudioSource b) =>
        a.Priority != b.Priority ? a.Priority < b.Priority : a.GainLeft + a.GainRight > b.GainLeft + b.GainRight;

    /// <summary>Renders (or with an empty span only advances) one source for <paramref name="frames"/> output frames.</summary>
    private static void Render(AudioSource s, Span<float> stereo, int frames)
    {
        AudioClip clip = s.Clip!;
        var (data, available) = clip.Snapshot();
        int channels = clip.Channels;
        int total = clip.Samples;
        if (channels <= 0 || total <= 0)
        {
            s.ReachedEnd();
            return;
        }
        double step = clip.Frequency / (double)OutputRate * s.Pitch;
        if (step <= 0) return;
        double position = s.Position;
        bool mixing = !stereo.IsEmpty;
        float startLeft = s.MixedGainLeft, startRight = s.MixedGainRight;
        float endLeft = s.GainLeft, endRight = s.GainRight;
        bool complete = clip.IsComplete;
        if (!mixing)
        {
            AdvanceSilently(s, position + step * frames, total, available, complete);
            return;
        }
        for (int f = 0; f < frames; f++)
        {
            if (position >= total)
            {
                // A stream's length is only an estimate until it completes: wait at the end of what arrived.
                if (!complete) break;
                if (!s.Loop)
                {
                    s.ReachedEnd();
                    s.MixedGainLeft = s.MixedGainRight = 0f;
                    return;
                }
                position -= total;
                if (position >= total) position = 0;
            }
            int index = (int)position;
            // Not downloaded this far yet: hold the play head until it arrives.
            if (!complete && index + 1 >= available) break;
            if (mixing)
            {
                float t = (float)(position - index);
                int next = index + 1 < available ? index + 1 : (s.Loop ? 0 : index);
                if (index >= available) index = next = available - 1;
                float ramp = (float)f / frames;
                float gl = startLeft + (endLeft - startLeft) * ramp;
                float gr = startRight + (endRight - startRight) * ramp;
                int a = index * channels, b = next * channels;
                if (channels == 1)
                {
                    float v = data[a] + (data[b] - data[a]) * t;
                    stereo[f * 2] += v * gl;
                    stereo[f * 2 + 1] += v * gr;
                }
                else
                {
                    float l = data[a] + (data[b] - data[a]) * t;
                    float r = data[a + 1] + (data[b + 1] - data[a + 1]) * t;
                    stereo[f * 2] += l * gl;
                    stereo[f * 2 + 1] += r * gr;
                }
            }
            position += step;
        }
        s.Position = position;
        if (mixing)
        {
            s.MixedGainLeft = endLeft;
            s.MixedGainRight = endRight;
        }
    }

    private static void AdvanceSilently(AudioSource s, double target, int total, int available, bool complete)
    {
        if (!complete)
        {
            // A stream waits at the end of what has arrived so far.
            s.Position = Math.Max(s.Position, Math.Min(target, available - 1.0));
            return;
        }
        if (target >= total)
        {
            if (!s.Loop)
            {
                s.ReachedEnd();
                s.MixedGainLeft = s.MixedGainRight = 0f;
                return;
            }
            target %= total;
        }
        s.Position = target;
    }

    internal static void Reset()
    {
        foreach (AudioSource s in Sources) s.Registered = false;
        Sources.Clear();
        Array.Clear(ranked);
        virtualFrames = 0;
    }
}
