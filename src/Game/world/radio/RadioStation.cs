namespace Tarnvel;

/// <summary>A station of the station list: its id (the value radios carry), the name the dialog shows and its playlist.</summary>
public class RadioStation
{
    public string id = "";

    public string name = "";

    public List<RadioTrack> playlist = [];

    /// <summary>Index of the current track; -1 when the player has just switched to the station.</summary>
    [NonSerialized] public int currentIndex = -1;

    [NonSerialized] public RadioTrack? current;

    /// <summary>
    /// The track the playlist clock is at, and how far into it: the clock runs round the whole
    /// playlist, so every peer with the same clock is at the same moment of the same track. None
    /// when the playlist is empty or its durations add up to nothing.
    /// </summary>
    public RadioTrack? TrackAt(double clock, out double offset)
    {
        offset = 0;
        List<RadioTrack> tracks = playlist ?? [];
        double total = 0;
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is { } track && double.IsFinite(track.duration) && track.duration > 0) total += track.duration;
        }
        if (!(total > 0) || !double.IsFinite(clock)) return null;

        double t = clock % total;
        if (t < 0) t += total;
        int last = -1;
        for (int i = 0; i < tracks.Count; i++)
        {
            RadioTrack? track = tracks[i];
            // Tracks without a usable length take no time on the clock.
            if (track is null || !double.IsFinite(track.duration) || track.duration <= 0) continue;
            last = i;
            if (t < track.duration) return Take(i, t, out offset);
            t -= track.duration;
        }
        // Rounding can leave a sliver past the last track: that is its end.
        return Take(last, tracks[last].duration, out offset);
    }

    private RadioTrack Take(int index, double t, out double offset)
    {
        currentIndex = index;
        current = playlist[index];
        offset = t;
        return current;
    }
}
