namespace Corvanth.Engine;

/// <summary>
/// The engine's own per-frame steps around the late updates: navigation agents and clip animation
/// after Update (so LateUpdate sees this frame's positions and pose), particles and audio after
/// LateUpdate (so they use the positions scripts settled on).
/// </summary>
internal static class FrameSystems
{
    public static void BeforeLateUpdate()
    {
        NavCrowd.Step(Time.DeltaTime);
        Animation.StepAll(Time.DeltaTime);
    }

    public static void AfterLateUpdate()
    {
        ParticleSystem.StepAll(Time.DeltaTime);
        AudioMixer.Update(Time.UnscaledDeltaTime);
    }

    public static void Reset()
    {
        AudioMixer.Reset();
        AudioListener.Reset();
        Animation.Reset();
        ParticleSystem.Reset();
        CameraEffect.Reset();
    }
}
