/*
 * Checks how a cap on path searches per move is shared among agents on a flat 60 m floor. Each
 * test builds the floor, puts a row of agents on it, steps the host once, sets the budget and only
 * then hands out destinations, so the cap applies to the searches the test asks for. PathPending,
 * read after a step, shows who still waits.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Navigation;

using Navigation = Corvanth.Engine.Navigation;

/// <summary>The crowd's budget of path searches per move: agents over it wait their turn on the way they had.</summary>
public class PathBudgetTests
{
    private const float Dt = 1f / 30f;
    private readonly HeadlessHost host = new(Dt);

    /// <summary>
    /// Agents stand 2 m apart along z from -16, so a row of seven ends at z = -4, well on the
    /// floor. List order is creation order, and the tests expect searches to be granted in it.
    /// </summary>
    private static List<NavAgent> Row(int count)
    {
        var agents = new List<NavAgent>();
        for (int k = 0; k < count; k++)
        {
            var go = new GameObject("Agent " + k);
            go.Transform.Position = new Vector3(-20f, 0f, -16f + 2f * k);
            agents.Add(go.AddComponent<NavAgent>());
        }
        return agents;
    }

    private static string Pending(List<NavAgent> agents) => string.Concat(agents.Select(a => a.PathPending ? "P" : "-"));

    /// <summary>Agents sent off together, the budget, and which still wait after each move.</summary>
    public static TheoryData<int, int, string[]> Budgets => new()
    {
        { 5, 2, ["--PPP", "----P", "-----"] },
        { 5, 5, ["-----"] },
        { 7, 3, ["---PPPP", "------P", "-------"] },
        { 6, 0, ["------"] }, // 0: no limit
    };

    /// <summary>
    /// With 5 agents and a budget of 2, the first step leaves three waiting, the second one, the
    /// third none. The number of strings sets the number of steps, so a case needs one string per
    /// move.
    /// </summary>
    [Theory]
    [MemberData(nameof(Budgets))]
    public void Searches_over_the_budget_wait_for_the_next_moves_and_every_agent_gets_its_turn(int count, int budget, string[] afterEachMove)
    {
        NavMaps.Floor(60f);
        List<NavAgent> agents = Row(count);
        host.Step();
        Navigation.PathSearchesPerMove = budget;
        foreach (NavAgent a in agents) a.SetDestination(a.Transform.Position + new Vector3(30f, 0f, 0f));

        var seen = new List<string>();
        foreach (string _ in afterEachMove)
        {
            host.Step();
            seen.Add(Pending(agents));
        }

        Assert.Equal(afterEachMove, seen);
        Assert.All(agents, a => Assert.Equal(NavPathStatus.Complete, a.PathStatus));
    }

    /// <summary>
    /// Three agents need one search each and four frames bring four searches, so the restless one,
    /// though first in the row, may use up only one of them.
    /// </summary>
    [Fact]
    public void An_agent_given_a_new_goal_every_frame_does_not_keep_the_others_from_their_searches()
    {
        NavMaps.Floor(60f);
        List<NavAgent> agents = Row(4);
        host.Step();
        Navigation.PathSearchesPerMove = 1;
        NavAgent restless = agents[0];
        for (int k = 1; k < agents.Count; k++) agents[k].SetDestination(agents[k].Transform.Position + new Vector3(20f, 0f, 0f));

        for (int frame = 0; frame < 4; frame++)
        {
            restless.SetDestination(new Vector3(10f, 0f, -16f + frame));
            host.Step();
        }

        Assert.All(agents.Skip(1), a => Assert.False(a.PathPending, a.Name + " still waits"));
    }

    [Fact]
    public void An_agent_waiting_for_its_search_walks_on_the_way_it_had_and_arrives_only_at_its_new_goal()
    {
        NavMaps.Floor(60f);
        List<NavAgent> agents = Row(2);
        NavAgent first = agents[0], second = agents[1];
        host.Step();
        Navigation.PathSearchesPerMove = 1;
        second.SetDestination(second.Transform.Position + new Vector3(10f, 0f, 0f));
        host.Step();
        Assert.True(host.StepUntil(() => second.ReachedEndOfPath, maxFrames: 300));

        // Both want a new way in the same move; the first in the crowd takes the only search.
        first.SetDestination(first.Transform.Position + new Vector3(5f, 0f, 0f));
        second.SetDestination(second.Transform.Position + new Vector3(0f, 0f, 10f));
        host.Step();

        Assert.Equal((false, true), (first.PathPending, second.PathPending));
        // The second agent still stands about where its old path ended, so position alone would
        // report an arrival; the pending search has to hold it back.
        Assert.False(second.ReachedEndOfPath, "arrived at the old goal while the new one waits");
        host.Step();
        Assert.False(second.PathPending);
        Assert.True(host.StepUntil(() => second.ReachedEndOfPath, maxFrames: 300));
        // It started at z = -14 and its last goal lay 10 m further along z, hence -4.
        Assert.Equal(-4f, second.Transform.Position.Z, 0.3f);
    }
}
