namespace Corvanth.RadioTracks;

/// <summary>
/// Plays notes straight into the sub-bands: the decoder's filter bank turns a cosine of frequency f'
/// in sub-band k (a 500 Hz slice, sampled at 1 kHz) into a tone at 500k + f' for even k and
/// 500(k + 1) - f' for odd k. Notes stay clear of the slice edges, where the slices overlap.
/// </summary>
public sealed class Composer
{
    public const double BandWidth = LayerOneWriter.SampleRate / 2.0 / LayerOneWriter.SubBands;
    public const double BandRate = (double)LayerOneWriter.SampleRate / LayerOneWriter.SubBands;

    private readonly List<Note> notes = [];

    public double Length { get; private set; }

    /// <summary>A note: MIDI pitch, start and length in beats at the tempo, loudness, and how much of its octave above it carries.</summary>
    public Composer Add(int pitch, double beat, double beats, double tempo, float gain, float octave = 0f)
    {
        double start = beat * 60.0 / tempo, length = beats * 60.0 / tempo;
        double f = 440.0 * Math.Pow(2.0, (pitch - 69) / 12.0);
        notes.Add(new Note(f, start, length, gain));
        if (octave > 0f) notes.Add(new Note(2 * f, start, length, gain * octave));
        Length = Math.Max(Length, start + length);
        return this;
    }

    /// <summary>The whole piece as layer I frames, rounded up to whole frames.</summary>
    public byte[] Render(out double seconds)
    {
        var writer = new LayerOneWriter();
        int frames = (int)Math.Ceiling(Length * LayerOneWriter.SampleRate / LayerOneWriter.SamplesPerFrame);
        var bands = new float[LayerOneWriter.Bands, LayerOneWriter.SamplesPerBand];
        for (int frame = 0; frame < frames; frame++)
        {
            Array.Clear(bands);
            for (int s = 0; s < LayerOneWriter.SamplesPerBand; s++)
            {
                double t = (frame * LayerOneWriter.SamplesPerBand + s) / BandRate;
                foreach (Note note in notes)
                {
                    double envelope = note.Envelope(t);
                    if (envelope == 0) continue;
                    int band = (int)(note.Frequency / BandWidth);
                    if (band >= LayerOneWriter.Bands) continue;
                    double inBand = band % 2 == 0 ? note.Frequency - band * BandWidth : (band + 1) * BandWidth - note.Frequency;
                    bands[band, s] += (float)(note.Gain * envelope * Math.Cos(2 * Math.PI * inBand * t));
                }
            }
            writer.WriteFrame(bands);
        }
        seconds = writer.Seconds;
        return writer.ToArray();
    }

    private readonly record struct Note(double Frequency, double Start, double Length, float Gain)
    {
        /// <summary>A quick rise, a slow fall while held, then a short release.</summary>
        public double Envelope(double t)
        {
            double local = t - Start;
            if (local < 0 || local > Length + 0.08) return 0;
            double rise = Math.Min(1.0, local / 0.012);
            double held = Math.Exp(-Math.Min(local, Length) * 1.6);
            double release = local <= Length ? 1.0 : 1.0 - (local - Length) / 0.08;
            return rise * held * release;
        }
    }
}
