using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// The radio script "vq-login/vq-radio/radio.php": two stations playing the generated tracks that
/// ship beside the stand-in ("radio/NAME.mp3", written by tools/RadioTracks), served from
/// "vq-login/vq-radio/tracks/NAME.mp3". Track addresses are absolute, on the stand-in's own root.
/// </summary>
public sealed class RadioScripts : IWebScripts
{
    public const string StationsPage = "vq-login/vq-radio/radio.php";
    public const string TracksFolder = "vq-login/vq-radio/tracks/";

    /// <summary>The tracks' bit rate, which turns a file's size into its length.</summary>
    public const int BitsPerSecond = 64000;

    /// <summary>Station id, name and the tracks it plays in order.</summary>
    public static readonly (string Id, string Name, string[] Tracks)[] Stations =
    [
        ("valley-fm", "Valley FM", ["valley-1", "valley-2"]),
        ("night-waves", "Night Waves", ["night-1"]),
    ];

    /// <summary>Where the generated tracks are; the stand-in's own folder by default.</summary>
    public string TrackFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "radio");

    public void Register(WebStub stub)
    {
        var tracks = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach ((_, _, string[] names) in Stations)
        {
            foreach (string name in names)
            {
                string file = Path.Combine(TrackFolder, name + ".mp3");
                if (!tracks.ContainsKey(name) && File.Exists(file)) tracks[name] = File.ReadAllBytes(file);
            }
        }
        foreach ((string name, byte[] body) in tracks) stub.Handle(TracksFolder + name + ".mp3", _ => StubReply.Bytes(body, "audio/mpeg"));
        stub.Handle(StationsPage, _ => StubReply.Json(StationList(stub.RootUrl, tracks)));
    }

    /// <summary>The station list: each available track with its address and length in seconds.</summary>
    public static string StationList(string root, IReadOnlyDictionary<string, byte[]> tracks)
    {
        var stations = new JArray();
        foreach ((string id, string name, string[] names) in Stations)
        {
            var playlist = new JArray();
            foreach (string track in names)
            {
                if (!tracks.TryGetValue(track, out byte[]? body)) continue;
                double seconds = Math.Round(body.Length * 8.0 / BitsPerSecond, 3);
                playlist.Add(new JObject { ["type"] = "music", ["url"] = root + TracksFolder + track + ".mp3", ["duration"] = seconds });
            }
            stations.Add(new JObject { ["id"] = id, ["name"] = name, ["playlist"] = playlist });
        }
        return new JObject
        {
            ["serverUnixTime"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            ["stations"] = stations,
        }.ToString(Newtonsoft.Json.Formatting.None);
    }
}
