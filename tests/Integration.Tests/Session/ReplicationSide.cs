using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// Replication on a peer set up by <see cref="PlaySide"/>: a listening camera with a known clip,
/// the local avatar moved as a player would move it, sounds played, and what this peer sees.
/// Plain values in and out.
/// </summary>
public static class ReplicationSide
{
    public const string Clip = "Test/beep";

    private static GameObject? listener;

    /// <summary>A listening camera at the origin, and a ten-second clip as if it were loaded before.</summary>
    public static void Listen()
    {
        LocalRig.Freeze();
        listener = new GameObject("Listener");
        Look.view = listener.AddComponent<Camera>();
        NetworkSounds.clipCache[StableHash.Of(Clip)] = AudioClip.Create(Clip, new float[10_000], 1, 1000);
    }

    /// <summary>Puts the local avatar somewhere, as walking there would.</summary>
    public static void MoveAvatar(float x, float y, float z)
    {
        LocalRig.Freeze();
        Player.modelTransform!.Position = new Vector3(x, y, z);
    }

    /// <summary>Where this peer shows the avatar of the player with this account: "x,y,z", "" when it has none.</summary>
    public static string PlaceOf(string accountId)
    {
        NetworkUser? user = NetworkUserList.users.FirstOrDefault(u => u.id == accountId);
        if (user?.model is not { } avatar || !avatar) return "";
        Vector3 p = avatar.Transform.Position;
        return string.Join(",", new[] { p.X, p.Y, p.Z }.Select(v => MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Whether this peer shows that player's avatar within <paramref name="tolerance"/> metres on each axis of the point.</summary>
    public static bool Near(string accountId, float x, float y, float z, float tolerance)
    {
        NetworkUser? user = NetworkUserList.users.FirstOrDefault(u => u.id == accountId);
        if (user?.model is not { } avatar || !avatar) return false;
        Vector3 d = Vector3.Abs(avatar.Transform.Position - new Vector3(x, y, z));
        return d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance;
    }

    public static void PlaySound() => NetworkSounds.askSound(NetworkSounds.Folder + Clip, new Vector3(2, 0, 2), 0.5f, 1f, 1f);

    /// <summary>The sound sources of this peer's level that are playing now.</summary>
    public static int SoundsPlaying() =>
        NetworkSounds.model is { } sounds ? sounds.GetComponentsInChildren<AudioSource>(true).Count(s => s.IsPlaying) : 0;

    public static void Stop()
    {
        if (listener) EngineObject.DestroyImmediate(listener);
        listener = null;
        Look.view = null;
        NetworkSounds.clipCache.Clear();
        NetworkSounds.Clear();
    }
}
