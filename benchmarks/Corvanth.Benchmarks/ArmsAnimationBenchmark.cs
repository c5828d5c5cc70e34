using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks;

/// <summary>
/// One frame of first-person arms playing a looping keyframe walk (eight frames, every bone moved
/// and turned) through the tween sequence; 0 bones is the baseline of a frame with an empty player.
/// </summary>
[MemoryDiagnoser]
public class ArmsAnimationBenchmark
{
    private HeadlessHost host = null!;

    [Params(0, 40)]
    public int Bones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        Log.ConsoleEnabled = false;
        var arms = new GameObject("Arms").AddComponent<Animfancy>();
        Transform parent = arms.Transform;
        for (int i = 0; i < Bones; i++)
        {
            Transform bone = new GameObject("Bone" + i).Transform;
            bone.SetParent(parent, false);
            parent = i % 10 == 9 ? arms.Transform : bone;
            arms.bones.Add(bone);
        }
        var walk = new AnimationData { dataName = "walk", animationData = new AnimData { wrapMode = AnimWrapMode.Loop } };
        for (int f = 0; f < 8; f++)
        {
            var frame = new FrameData { duration = f == 0 ? 0f : 0.15f, ease = (int)Ease.InOutSine };
            for (int b = 0; b < Bones; b++) frame.bones.Add(new SerializableTransform(0.01f * f, 0.1f * b, 0f, 5f * f, -20f + 10f * f, b));
            walk.animationData.frames.Add(frame);
        }
        arms.AddClip(walk, walk.dataName);
        arms.CrossFade("walk", 0.25f);
        host.Step(180);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
