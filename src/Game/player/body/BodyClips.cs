using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A body's clips authored in the game's keyframe format (<see cref="AnimationData"/> over
/// <see cref="bones"/>), turned into clips of the body's clip animation when it wakes: each frame's
/// pose becomes a key at its time, looping clips loop and the rest play once and hold.
/// </summary>
public class BodyClips : Behaviour
{
    public List<Transform?> bones = [];
    public List<AnimationData> clips = [];

    protected override void Awake()
    {
        if (GetComponent<Animation>() is not { } animation) return;
        animation.PlayAutomatically = false;
        string?[] paths = new string?[bones.Count];
        for (int i = 0; i < bones.Count; i++) paths[i] = PathOf(bones[i]);
        foreach (AnimationData data in clips)
        {
            if (data?.animationData?.frames is not { Count: > 0 } frames) continue;
            var clip = new AnimationClip(data.dataName)
            {
                WrapMode = data.animationData.wrapMode == AnimWrapMode.Loop ? WrapMode.Loop : WrapMode.ClampForever,
            };
            for (int b = 0; b < paths.Length; b++)
            {
                if (paths[b] is not { } path) continue;
                var positions = new List<Key<Vector3>>();
                var rotations = new List<Key<Quaternion>>();
                float time = 0f;
                foreach (FrameData frame in frames)
                {
                    time += MathF.Max(0f, frame.duration) * data.animationData.durationMultiplier;
                    if (b >= frame.bones.Count || frame.bones[b] is not { ignore: false } pose) continue;
                    positions.Add(new Key<Vector3>(time, pose.position));
                    rotations.Add(new Key<Quaternion>(time, Quaternions.Euler(pose.rotation)));
                }
                if (positions.Count == 0) continue;
                BoneCurve curve = clip.AddCurve(path);
                curve.Positions = [.. positions];
                curve.Rotations = [.. rotations];
            }
            animation.AddClip(clip, data.dataName);
        }
    }

    private string? PathOf(Transform? bone)
    {
        if (bone is null) return null;
        var names = new List<string>();
        for (Transform? at = bone; at is not null && at != Transform; at = at.Parent) names.Insert(0, at.GameObject.Name);
        return string.Join("/", names);
    }
}
