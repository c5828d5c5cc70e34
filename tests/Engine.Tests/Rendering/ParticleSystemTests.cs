/*
 * Steps particle systems through a headless host at a fixed frame time and compares counts,
 * positions and colours with values worked out by hand. A test creates the host with its seconds
 * per frame, sets up a system, then advances time in whole frames and reads the result. Most of
 * the expected numbers follow from emission rate, burst times and particle lifetime.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Emitter(Action<ParticleSystem> setUp)
    {
        var go = new GameObject("fire");
        // The object stays inactive until setUp is done, because activating it starts play. A
        // burst at time 0 is emitted at that moment, so settings made later would miss it.
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = 12345;
        setUp(ps);
        go.SetActive(true);
        return ps;
    }

    [Theory]
    // rate, lifetime, seconds stepped, expected count: a rate fills up to rate × lifetime and holds there
    [InlineData(10f, 2f, 0.5f, 5)]
    [InlineData(10f, 2f, 1.5f, 15)]
    [InlineData(10f, 2f, 5f, 20)]
    [InlineData(100f, 0.25f, 3f, 25)]
    public void A_steady_rate_fills_to_rate_times_lifetime(float rate, float lifetime, float seconds, int expected)
    {
        var host = new HeadlessHost(0.05f);
        ParticleSystem ps = Emitter(p =>
        {
            p.EmissionRate = rate;
            p.StartLifetime = lifetime;
        });
        host.StepSeconds(seconds);
        // One particle either way is allowed, since a birth or a death can fall on either side of
        // a 0.05 s frame edge.
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void A_one_shot_burst_lives_its_lifetime_and_the_system_ends()
    {
        var host = new HeadlessHost(0.1f);
        ParticleSystem ps = Emitter(p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.EmissionRate = 0f;
            p.StartLifetime = new ParticleRange(1.5f, 2f);
            p.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 10)];
        });
        Assert.Equal(30, ps.ParticleCount); // the burst at 0 comes with Play
        // At 0.5 s the second burst adds its 10, and the first 30, which live at least 1.5 s, are
        // all still there.
        host.Step(5);
        Assert.Equal(40, ps.ParticleCount);
        // At 1.1 s the 1 s duration is over, so emission has ended, but no particle has reached
        // 1.5 s and the system still counts as alive.
        host.Step(6);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        // This reaches 3.1 s. The last possible death is at 0.5 + 2 = 2.5 s, so nothing is left.
        host.Step(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        // For a range of lifetimes the multiplier reads as the upper end, here 2 out of 1.5 to 2.
        Assert.Equal(2f, ps.StartLifetimeMultiplier);
    }

    [Fact]
    public void Looping_bursts_repeat_each_cycle_and_stop_keeps_the_living_particles()
    {
        var host = new HeadlessHost(0.1f);
        ParticleSystem ps = Emitter(p =>
        {
            p.Duration = 1f;
            p.EmissionRate = 0f;
            p.StartLifetime = 10f;
            p.Bursts = [new ParticleBurst(0f, 5)];
        });
        host.StepSeconds(2.55);
        Assert.Equal(15, ps.ParticleCount); // at 0, 1 and 2 s
        ps.Stop();
        // This runs to about 4.55 s, past the cycles at 3 and 4 s that would have made 25. The 10
        // s lifetime keeps the earlier 15 alive.
        host.StepSeconds(2);
        Assert.Equal(15, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_speed_colour_over_life_and_world_space_shape_the_particles()
    {
        var host = new HeadlessHost(0.1f);
        ParticleSystem ps = Emitter(p =>
        {
            p.Shape = ParticleShape.Point;
            p.EmissionRate = 0f;
            p.StartSpeed = 10f;
            p.StartLifetime = 4f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.StartColor = new Color(1f, 0.5f, 0f);
            p.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(1f, new Color(1, 1, 1, 0)));
            p.Transform.EulerAngles = new Vector3(-90, 0, 0); // +Z up, as effects are spawned
        });
        ps.Emit(1);
        host.Step(10); // one second: up 10 m/s, gravity pulls back about 4.9 m
        Vector3 p0 = ps.WorldPosition(0);
        Assert.Equal(0f, p0.X, 3);
        // The range leaves room for stepping error: ten steps of 0.1 s give about 4.6 m when speed
        // is updated before position and 5.6 m when after, against 5.1 m exactly.
        Assert.InRange(p0.Y, 4.5f, 5.6f);
        // One second of a 4 s life is a quarter of the gradient, so alpha falls from 1 to 0.75.
        // Start colour and gradient are multiplied: green is 0.5 × 1.
        Color c = ps.CurrentColor(0);
        Assert.Equal(0.5f, c.G, 2);
        Assert.Equal(0.75f, c.A, 2);

        ps.Transform.Position = new Vector3(100, 0, 0); // world-space particles stay behind
        Assert.Equal(0f, ps.WorldPosition(0).X, 3);
        // The emitter is now at X = 100 and the particle near 0, so the bounds must be built from
        // the particles, not just from the emitter's place.
        Assert.True(ps.WorldBounds.Contains(p0));
    }

    [Fact]
    public void The_cap_holds_and_an_effect_template_copy_plays_on_its_own()
    {
        var host = new HeadlessHost(0.1f);
        GameObject template = GameObject.CreateTemplate("Effects/sparks");
        ParticleSystem original = template.AddComponent<ParticleSystem>();
        original.EmissionRate = 1000f;
        original.MaxParticles = 50;
        original.StartLifetimeMultiplier = 2f;
        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        // Half a second at 1000 per second would give 500 particles, and none dies before 2 s, so
        // the 50 comes from the cap alone.
        host.Step(5);
        Assert.Equal(50, copy.ParticleCount);
        Assert.Equal(0, original.ParticleCount); // templates never simulate
        Assert.Equal(2f, copy.StartLifetimeMultiplier);
    }
}
