using System.Globalization;
using Corvanth.ContentKit;

namespace Corvanth.RadioTracks;

/// <summary>
/// <c>dotnet run --project tools/RadioTracks -- [FOLDER]</c>: writes the web stand-in's radio tracks
/// (default tools/WebStub/radio) as "NAME.mp3". Deterministic: the notes are fixed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine(ContentFolder.Repository(), "tools", "WebStub", "radio");
        Directory.CreateDirectory(folder);
        foreach ((string name, Composer piece) in Pieces())
        {
            byte[] file = piece.Render(out double seconds);
            File.WriteAllBytes(Path.Combine(folder, name + ".mp3"), file);
            Console.WriteLine(name + ".mp3: " + seconds.ToString("0.000", CultureInfo.InvariantCulture) + " s, " + file.Length + " bytes");
        }
        return 0;
    }

    /// <summary>Three short pieces: two for the first station, one for the second.</summary>
    public static IEnumerable<(string Name, Composer Piece)> Pieces()
    {
        yield return ("valley-1", Tune(120, [62, 66, 69, 66, 64, 67, 69, 67, 62, 64, 66, 69, 67, 66, 64, 62], [50, 50, 55, 55, 57, 57, 50, 50]));
        yield return ("valley-2", Tune(132, [57, 60, 62, 64, 62, 60, 57, 55, 57, 60, 64, 62, 60, 57, 55, 57], [45, 45, 48, 48, 43, 43, 45, 45]));
        yield return ("night-1", Tune(84, [64, 62, 60, 57, 60, 62, 64, 67, 64, 62, 60, 62], [40, 40, 43, 43, 45, 45]));
    }

    /// <summary>A melody of one beat per note with its octave above, over a bass of two beats per note.</summary>
    private static Composer Tune(double tempo, int[] melody, int[] bass)
    {
        var piece = new Composer();
        for (int i = 0; i < melody.Length; i++) piece.Add(melody[i], i, 0.9, tempo, 0.22f, octave: 0.35f);
        for (int i = 0; i < bass.Length; i++) piece.Add(bass[i], 2 * i, 1.9, tempo, 0.25f);
        return piece;
    }
}
