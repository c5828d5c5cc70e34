using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Engine.Tests.Audio;

public class AudioSpatializerTests
{
    [Theory]
    // rolloff, min, max, distance, expected
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 0f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 10f, 40f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 0f, 32f, 16f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 10f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 100f, 0.1f)] // held from the maximum distance on
    [InlineData(AudioRolloffMode.Logarithmic, 0.25f, 32f, 2.5f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 2f, 10f, 1f)]     // a maximum below the minimum acts as the minimum
    public void Attenuation_follows_the_rolloff_curve(AudioRolloffMode mode, float min, float max, float distance, float expected)
    {
        Assert.Equal(expected, AudioSpatializer.Attenuation(mode, min, max, distance), 4);
    }

    public static TheoryData<Vector3, float, Vector3, float, float, float> GainCases => new()
    {
        // listener position, listener yaw, source position, spatial blend, expected left, expected right
        { Vector3.Zero, 0f, new Vector3(0, 0, 3), 1f, 1f, 1f },            // ahead, inside min distance
        { Vector3.Zero, 0f, new Vector3(0, 0, -3), 1f, 1f, 1f },           // behind is centred too
        { Vector3.Zero, 0f, new Vector3(5.5f, 0, 0), 1f, 0f, 0.5f },       // hard right, half way out
        { Vector3.Zero, 0f, new Vector3(-5.5f, 0, 0), 1f, 0.5f, 0f },      // hard left
        { Vector3.Zero, 0f, new Vector3(2, 0, 2), 1f, 1f - MathF.Sqrt(0.5f), 1f }, // 45 degrees right, within min
        { Vector3.Zero, 90f, new Vector3(2, 0, 0), 1f, 1f, 1f },           // turned to face it: centred
        { Vector3.Zero, 90f, new Vector3(0, 0, 5.5f), 1f, 0.5f, 0f },      // turned right, +Z is now on the left
        { new Vector3(10, 0, 0), 0f, new Vector3(15.5f, 0, 0), 1f, 0f, 0.5f }, // the listener's own position counts
        { Vector3.Zero, 0f, new Vector3(0, 20, 0), 1f, 0f, 0f },           // out of range above
        { Vector3.Zero, 0f, new Vector3(50, 0, 0), 0f, 1f, 1f },           // two-dimensional: unchanged anywhere
        { Vector3.Zero, 0f, new Vector3(5.5f, 0, 0), 0.5f, 0.5f, 0.75f },  // half way between the two
    };

    [Theory]
    [MemberData(nameof(GainCases))]
    public void Gains_attenuate_and_pan_from_the_listener(Vector3 listener, float yaw, Vector3 source, float blend, float left, float right)
    {
        var pose = new ListenerPose(listener, Quaternions.Euler(0, yaw, 0));
        var (l, r) = AudioSpatializer.Gains(pose, source, blend, AudioRolloffMode.Linear, 3f, 8f);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
    }
}
