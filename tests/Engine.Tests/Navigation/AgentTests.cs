/*
 * Runs NavAgent components over small test maps and checks how they path, turn, climb, fall, avoid
 * each other and stop. A test builds its map through NavMaps, places agents with the Agent helper,
 * sets destinations and then advances the host's clock, by a fixed number of frames or until a
 * condition holds. Conditions given to StepUntil often contain assertions or record extremes, so
 * that a fault in the middle of a walk is caught as well as a wrong end. Frame counts are tied to
 * the step length Dt, and distances are mostly measured on the ground plane.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Navigation;

/// <summary>Agents walking on graphs, on the fixed clock of the headless host.</summary>
public class AgentTests
{
    /// <summary>
    /// Thirty frames make one simulated second; the literal frame counts in the tests rely on this.
    /// </summary>
    private const float Dt = 1f / 30f;
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own host, made before the
    /// test body builds a map.
    /// </summary>
    private readonly HeadlessHost host = new(Dt);

    private static NavAgent Agent(Vector3 position, float yaw = 0f, string name = "Agent")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        return go.AddComponent<NavAgent>();
    }

    /// <summary>
    /// Heading in degrees from the forward vector: 0 along +Z and 90 along +X, since X goes first
    /// into Atan2. The result lies between -180 and 180, so compare it through DeltaAngle.
    /// </summary>
    private static float Yaw(NavAgent agent)
    {
        Vector3 f = agent.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Distance on the ground plane. Height is left out so that slopes and falls don't count as
    /// walked distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>How far the worst pair of agents overlaps (sum of radii less their distance).</summary>
    private static float WorstOverlap(IReadOnlyList<NavAgent> agents)
    {
        // Starting at zero makes pairs with a gap count as no overlap. With two radii of 0.5 and a
        // distance of 0.9 the overlap is 0.1. The inner loop starts at a + 1, so a pair is
        // measured once.
        float worst = 0f;
        for (int a = 0; a < agents.Count; a++)
        {
            for (int b = a + 1; b < agents.Count; b++)
            {
                float overlap = agents[a].Radius + agents[b].Radius - Flat(agents[a].Transform.Position, agents[b].Transform.Position);
                worst = MathF.Max(worst, overlap);
            }
        }
        return worst;
    }

    [Fact]
    public void A_hundred_agents_crossing_head_on_all_reach_their_goals_without_overlapping()
    {
        NavMaps.Floor(60f);
        var agents = new List<NavAgent>();
        var goals = new List<Vector3>();
        // Two blocks of 50 face each other on the same ten lines and swap sides.
        for (int row = 0; row < 10; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                // Rows lie 2 m apart from z = -9 to 9. A western agent in column 0 goes from x =
                // -20 to 12 and its opposite number from 12 to -20, so both have 32 m to walk
                // along the same line.
                float z = -9f + 2f * row;
                var west = new Vector3(-20f + 2f * col, 0f, z);
                var east = new Vector3(12f + 2f * col, 0f, z);
                agents.Add(Agent(west, 90f, $"West {row} {col}"));
                goals.Add(east);
                agents.Add(Agent(east, -90f, $"East {row} {col}"));
                goals.Add(west);
            }
        }
        for (int k = 0; k < agents.Count; k++) agents[k].SetDestination(goals[k]);

        float worst = 0f;
        bool allThere = host.StepUntil(() =>
        {
            // Measured inside the condition because the overlap matters while the blocks pass
            // through each other; at the goals they are apart again.
            worst = MathF.Max(worst, WorstOverlap(agents));
            return agents.TrueForAll(a => a.ReachedEndOfPath);
        }, maxFrames: (int)(40f / Dt));

        Assert.True(allThere, $"{agents.Count(a => !a.ReachedEndOfPath)} agents did not arrive");
        for (int k = 0; k < agents.Count; k++) Assert.True(Flat(agents[k].Transform.Position, goals[k]) <= agents[k].StopDistance + 0.01f, agents[k].Name);
        Assert.True(worst <= 0.1f, $"agents overlapped by {worst:0.000} m");
    }

    [Fact]
    public void An_agent_walks_up_the_ramp_onto_the_platform_and_stops_short_of_its_destination()
    {
        NavMaps.LoadFixture();
        NavAgent agent = Agent(new Vector3(30f, 0f, -28f));
        agent.GroundMask = NavMaps.Mask;
        agent.StopDistance = 0.5f;
        agent.SetDestination(NavMaps.PlatformCentre);
        // SetDestination only asks for a path. Until a frame has run the request is pending and
        // there is no path to follow.
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);

        float highest = 0f;
        Vector3 last = agent.Transform.Position;
        bool onRamp = false;
        Assert.True(host.StepUntil(() =>
        {
            Vector3 p = agent.Transform.Position;
            // Height and ground distance are limited frame by frame, so a jump onto the platform
            // fails here even if the agent ends in the right place. The small extra on the speed
            // limit absorbs float rounding.
            Assert.True(MathF.Abs(p.Y - last.Y) <= 0.8f, $"height jumped from {last} to {p}");
            Assert.True(Flat(p, last) <= agent.MaxSpeed * Dt + 1e-3f, $"moved too fast from {last} to {p}");
            // Being between 1 and 2 m up within the ramp's X range proves that the agent climbed
            // the ramp to the 3 m platform.
            onRamp |= p.Y is > 1f and < 2f && p.X > NavMaps.RampLowX && p.X < NavMaps.RampHighX;
            highest = MathF.Max(highest, p.Y);
            last = p;
            return agent.ReachedEndOfPath;
        }, maxFrames: 600));

        Assert.True(onRamp, "never on the ramp");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(3f, agent.Transform.Position.Y, 1);
        // With a StopDistance of 0.5 the agent must halt at that distance from the centre, neither
        // walking on to the point nor stopping well before it.
        Assert.InRange(Flat(agent.Transform.Position, NavMaps.PlatformCentre), 0.45f, 0.51f);
        Assert.Equal(0f, agent.RemainingDistance, 0.5f);
        // Another second of frames must not let it creep closer.
        host.Step(30);
        Assert.InRange(Flat(agent.Transform.Position, NavMaps.PlatformCentre), 0.45f, 0.51f);
    }

    [Fact]
    public void An_agent_sent_into_the_pit_stops_at_its_rim()
    {
        NavMaps.LoadFixture();
        NavAgent agent = Agent(new Vector3(6f, 0f, -3f));
        // The destination lies 4 m down, and no complete path leads there. The agent gets a
        // partial one and walks along +X from x = 6 to the rim, where X must end between 9 and
        // 9.6.
        agent.SetDestination(new Vector3(13f, -4f, -3f));

        Assert.True(host.StepUntil(() =>
        {
            Assert.True(agent.Transform.Position.Y > -0.5f, "fell into the pit");
            return agent.ReachedEndOfPath;
        }, maxFrames: 300));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.InRange(agent.Transform.Position.X, 9f, 9.6f);
    }

    [Fact]
    public void A_disabled_agent_stands_still_and_goes_on_once_enabled()
    {
        NavMaps.Floor(40f);
        NavAgent agent = Agent(new Vector3(-10f, 0f, 0f));
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        host.Step(15);
        float x = agent.Transform.Position.X;
        // Half a second of walking must have covered more than 1 m; otherwise the standstill
        // checked next would prove nothing.
        Assert.True(x > -9f);

        agent.Enabled = false;
        host.Step(30);
        // Compared without tolerance: a disabled agent may not move at all, and its velocity must
        // read zero rather than keep the last walking speed.
        Assert.Equal(x, agent.Transform.Position.X);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // No new SetDestination follows, so the agent has to keep its destination while it is
        // disabled.
        agent.Enabled = true;
        Assert.True(host.StepUntil(() => agent.ReachedEndOfPath, maxFrames: 300));
        Assert.Equal(10f, agent.Transform.Position.X, 0.25f);
    }

    [Fact]
    public void Warping_or_moving_the_object_puts_the_agent_on_the_nearest_walkable_point_and_it_paths_again_from_there()
    {
        NavMaps.LoadFixture();
        NavAgent agent = Agent(new Vector3(-16f, 0f, 0f));
        // With gravity off the agent stands on the graph at once, so the warp from y = 1 can be
        // expected at y = 0 without waiting for a fall.
        agent.Gravity = false;
        agent.SetDestination(new Vector3(-4f, 0f, 0f));
        host.Step(10);

        agent.Warp(new Vector3(-10.1f, 1f, 5f)); // inside the long wall
        Assert.True(Vector3.Distance(new Vector3(-10.5f, 0f, 5f), agent.Transform.Position) < 0.01f, $"warped to {agent.Transform.Position}");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Warp drops the old route and leaves a new one pending to the same destination. The next
        // frame works it out, and its first corner is the place warped to.
        Assert.True(agent.PathPending);
        host.Step();
        Assert.False(agent.PathPending);
        Assert.Equal(-10.5f, agent.PathCorners[0].X, 2);

        // Written straight to the transform, without Warp. The agent has to notice the change on
        // its next frame and path from x = -2.
        agent.Transform.Position = new Vector3(-2f, 0f, 6f);
        host.Step();
        Assert.Equal(-2f, agent.PathCorners[0].X, 1);
        Assert.True(host.StepUntil(() => agent.ReachedEndOfPath, maxFrames: 300));
        Assert.Equal(-4f, agent.Transform.Position.X, 0.25f);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, NavMaps.Mask)]
    [InlineData(false, 0)]
    public void With_gravity_an_agent_above_the_ground_falls_to_it_and_without_it_stands_on_the_graph_at_once(bool gravity, int groundMask)
    {
        NavMaps.Floor(20f);
        var go = new GameObject("Faller");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        // The object is inactive while Gravity and GroundMask are set, so the agent first becomes
        // active with the values under test.
        go.SetActive(false);
        NavAgent agent = go.AddComponent<NavAgent>();
        agent.Gravity = gravity;
        agent.GroundMask = groundMask;
        go.SetActive(true);

        host.Step(9); // 0.3 s
        float y = agent.Transform.Position.Y;
        // Nine frames are 0.3 s, in which a free fall covers 0.5 * 9.81 * 0.09 = 0.44 m, leaving
        // about 2.56. The tolerance leaves room for integrating in steps. Without gravity the
        // agent is already on the floor.
        if (gravity) Assert.Equal(3f - 0.5f * 9.81f * 0.3f * 0.3f, y, 0.25f);
        else Assert.Equal(0f, y, 3);
        // That makes 1.3 s in all, while falling 3 m takes about 0.78 s, so the agent must have
        // landed.
        host.Step(30);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(1 << 11, 0.3f)] // the plank's layer is ground: the agent walks over it
    [InlineData(0, 0f)] // no ground layers: it keeps to the graph, which was scanned without the plank
    public void The_ground_mask_decides_what_an_agent_stands_on(int groundMask, float heightOnPlank)
    {
        NavMaps.Floor(20f);
        // The box is 0.3 high with its centre at 0.15, so its top is at 0.3, the height expected
        // when layer 11 counts as ground. It has to come after Floor, or the scan would include
        // it.
        NavMaps.Box("Plank", new Vector3(0f, 0.15f, 0f), new Vector3(2f, 0.3f, 4f), layer: 11);
        NavAgent agent = Agent(new Vector3(-5f, 0f, 0f));
        agent.GroundMask = groundMask;
        agent.SetDestination(new Vector3(5f, 0f, 0f));

        // NaN makes the test fail if the agent never crosses the middle; starting at 0 would
        // satisfy the case that expects height 0.
        float onPlank = float.NaN;
        Assert.True(host.StepUntil(() =>
        {
            Vector3 p = agent.Transform.Position;
            if (MathF.Abs(p.X) < 0.5f) onPlank = p.Y;
            return agent.ReachedEndOfPath;
        }, maxFrames: 300));
        Assert.Equal(heightOnPlank, onPlank, 3);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void An_agent_turns_faster_the_further_it_faces_from_its_way_and_slows_while_it_turns()
    {
        NavMaps.Floor(40f);
        NavAgent agent = Agent(Vector3.Zero, yaw: 180f); // facing -Z
        agent.RotationSpeed = 300f;
        agent.MaxRotationSpeed = 600f;
        agent.SetDestination(new Vector3(0f, 0f, 15f)); // behind it
        // One frame at 600 degrees a second is 20 degrees, and the lower bound is 550 / 30 = 18.3.
        // DeltaAngle takes care of the wrap: from 180 to -160 is a turn of 20, not 340.
        host.Step();
        // Facing away: nearly the full 600 degrees a second.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(180f, Yaw(agent))), 550f * Dt, 600f * Dt + 0.01f);
        Assert.True(agent.Velocity.Length() < 0.2f * agent.MaxSpeed, "it walks on while still facing away");

        host.Step(30);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Yaw(agent)), 1f);
        Assert.Equal(agent.MaxSpeed, agent.Velocity.Length(), 0.05f);
    }

    [Fact]
    public void Agents_sent_to_one_point_settle_round_it_as_a_crowd()
    {
        NavMaps.Floor(40f);
        var agents = new List<NavAgent>();
        for (int k = 0; k < 12; k++)
        {
            // Twelve agents stand 30 degrees apart on a circle of 12 m and arrive at about the
            // same time.
            float angle = k * MathF.Tau / 12f;
            NavAgent a = Agent(new Vector3(MathF.Cos(angle) * 12f, 0f, MathF.Sin(angle) * 12f), name: $"Agent {k}");
            a.SetDestination(Vector3.Zero);
            agents.Add(a);
        }
        float worst = 0f;
        Assert.True(host.StepUntil(() =>
        {
            worst = MathF.Max(worst, WorstOverlap(agents));
            // Bodies can't all stand on one point, so the condition is the crowded end of path.
            // The strict ReachedEndOfPath may hold for one to three of them only.
            return agents.TrueForAll(a => a.ReachedCrowdedEndOfPath);
        }, maxFrames: 600));

        Assert.InRange(agents.Count(a => a.ReachedEndOfPath), 1, 3);
        Assert.True(worst <= 0.1f, $"agents overlapped by {worst:0.000} m");
        // Settled: a second later they stand where they stood.
        Vector3[] before = agents.Select(a => a.Transform.Position).ToArray();
        host.Step(30);
        for (int k = 0; k < agents.Count; k++) Assert.True(Flat(before[k], agents[k].Transform.Position) < 0.1f, agents[k].Name);
        Assert.All(agents, a => Assert.True(Flat(a.Transform.Position, Vector3.Zero) < 3f));
    }

    [Fact]
    public void Without_local_avoidance_agents_walk_through_each_other()
    {
        NavMaps.Floor(40f);
        NavAgent a = Agent(new Vector3(-8f, 0f, 0f));
        NavAgent b = Agent(new Vector3(8f, 0f, 0f));
        // Switched off on both. The small closest distance shows that they passed through each
        // other, and the Z check at the end that neither was left beside the line.
        a.LocalAvoidance = b.LocalAvoidance = false;
        a.SetDestination(new Vector3(8f, 0f, 0f));
        b.SetDestination(new Vector3(-8f, 0f, 0f));

        float closest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
            return a.ReachedEndOfPath && b.ReachedEndOfPath;
        }, maxFrames: 300));
        Assert.True(closest < 0.2f);
        Assert.Equal(0f, a.Transform.Position.Z, 2);
    }

    [Fact]
    public void Agents_of_many_sizes_dropped_in_a_heap_are_pushed_apart_and_out_of_the_way_of_a_large_one_that_does_not_avoid()
    {
        NavMaps.Floor(40f);
        // Made first, so it comes before the others in the crowd's order.
        NavAgent big = Agent(new Vector3(0.1f, 0f, -0.1f), name: "Big");
        big.Radius = 1.5f;
        // The big agent ignores the others, so in an overlap the whole correction has to fall on
        // the small ones. The final check on its position relies on that.
        big.LocalAvoidance = false;
        var agents = new List<NavAgent>();
        // A tight heap: the first pushes go further than a body width, small agents lie against a big one.
        for (int k = 0; k < 14; k++)
        {
            // Places the agents on a spiral, 0.05 m further out for each one, the last 0.65 m from
            // the middle. Radii run from 0.25 to 0.65 in a cycle of five, and the centres all
            // start inside the big agent's 1.5 m.
            float angle = k * 2.4f;
            NavAgent a = Agent(new Vector3(MathF.Cos(angle) * 0.05f * k, 0f, MathF.Sin(angle) * 0.05f * k), name: $"Agent {k}");
            a.Radius = 0.25f + 0.1f * (k % 5);
            agents.Add(a);
        }
        // One standing alone in its way, the last made.
        NavAgent lone = Agent(new Vector3(3.6f, 0f, -0.1f), name: "Lone");
        // Its distance to the big agent must be at least 1.5 + 0.25 = 1.75. The big one ends at x
        // = 2.1, so an agent still standing at 3.6 would overlap it by 0.25.
        lone.Radius = 0.25f;
        agents.Add(lone);
        host.Step(60);
        // Then it wades slowly through them, each frame's push a small one.
        for (int frame = 1; frame <= 40; frame++)
        {
            // Moved by hand, 0.05 m a frame, from 0.1 to 2.1 in 40 frames, which is 1.5 m/s.
            big.Transform.Position = new Vector3(0.1f + 0.05f * frame, 0f, -0.1f);
            host.Step();
        }
        host.Step(10);

        var all = agents.Append(big).ToList();
        float worst = 0f;
        foreach (NavAgent a in agents)
        {
            // Big appears only in the inner list: it is measured against the others but needs no
            // turn of its own. Pairs of small agents come up twice, which doesn't change a
            // maximum.
            foreach (NavAgent b in all)
            {
                if (a != b) worst = MathF.Max(worst, a.Radius + b.Radius - Flat(a.Transform.Position, b.Transform.Position));
            }
        }
        Assert.True(worst <= 0.02f, $"agents still overlap by {worst:0.000} m");
        Assert.True(Flat(big.Transform.Position, new Vector3(2.1f, 0f, -0.1f)) < 1e-3f, "the agent that doesn't avoid was pushed");
    }

    [Fact]
    public void Frames_of_walking_and_retargeted_agents_allocate_nothing()
    {
        NavMaps.LoadFixture();
        var agents = new List<NavAgent>();
        for (int k = 0; k < 20; k++)
        {
            NavAgent a = Agent(new Vector3(-20f + 2f * k, 0f, -12f + (k % 2) * 2f), name: $"Agent {k}");
            a.GroundMask = NavMaps.Mask;
            a.SetDestination(new Vector3(20f - 2f * k, 0f, 10f));
            agents.Add(a);
        }
        var goals = new[] { new Vector3(-16f, 0f, 6f), new Vector3(25f, 0f, 10f), NavMaps.PlatformCentre, new Vector3(0f, 0f, 28f) };
        void Run()
        {
            for (int frame = 0; frame < 80; frame++)
            {
                if (frame % 10 == 0)
                {
                    // Each tenth frame shifts the agents to the next of the four goals, eight
                    // times in a run, so path requests are measured along with walking.
                    for (int k = 0; k < agents.Count; k++) agents[k].SetDestination(goals[(k + frame / 10) % goals.Length]);
                }
                host.Step();
            }
        }
        Run(); // the buffers grow to the longest paths here

        // The counter covers this thread only. The second run repeats the goals of the first in
        // the same order, now with buffers that have already grown.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_agent_off_every_graph_waits_walks_once_its_graph_is_loaded_and_stops_when_it_goes()
    {
        NavGraph graph = NavMaps.Floor(40f);
        // The full name is needed because plain Navigation would mean this test namespace here.
        // The removed graph object keeps its scan and is added again below.
        Corvanth.Engine.Navigation.RemoveGraph(graph);
        NavAgent agent = Agent(new Vector3(-10f, 0f, 0f));
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        host.Step(10);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        // Waiting without a graph must not look like arriving: the status is Invalid and the end
        // isn't reached.
        Assert.False(agent.ReachedEndOfPath);
        Assert.Equal(-10f, agent.Transform.Position.X);

        // The destination isn't set again; the agent has to retry by itself once a graph is there.
        Corvanth.Engine.Navigation.AddGraph(graph);
        host.Step(15);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        float x = agent.Transform.Position.X;
        Assert.True(x > -9f);

        Corvanth.Engine.Navigation.RemoveGraph(graph);
        host.Step(10);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        // The tolerance allows for a short way to a standstill after the graph has gone.
        Assert.Equal(x, agent.Transform.Position.X, 0.2f);
    }
}
