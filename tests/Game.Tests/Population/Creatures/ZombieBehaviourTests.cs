/*
 * Runs zombies through their whole cycle on the host: noticing a player, chasing, attacking, being
 * stunned, dying and reviving. A test poses the player, spawns a zombie at a chosen distance,
 * advances the clock and then reads the brain's world state, its running action and the values its
 * ZombieSense remembers. The distances are picked to fall just inside or outside a noise radius or
 * sight range. Walls, barricades and bodies added by a test lie outside CreatureWorld's care, so
 * they are removed in finally blocks.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;
using static Corvanth.Game.Tests.Population.Creatures.CreatureWorld;

namespace Corvanth.Game.Tests.Population.Creatures;

/// <summary>Zombies on the host's fixed clock: hearing, sight, chase, maul, stun, death and revival.</summary>
public sealed class ZombieBehaviourTests : IDisposable
{
    private readonly CreatureWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each pair of rows straddles one radius: 15 and 20 m around a noise of 16, 3.2 and 4 m around
    /// one of 3.3.
    /// </summary>
    [Theory]
    [InlineData(15f, 0, true, true)]     // standing and moving: noise 16
    [InlineData(20f, 0, true, false)]
    [InlineData(3.2f, 1, false, true)]   // crouching and still: noise 3.3
    [InlineData(4f, 1, false, false)]
    public void A_zombie_hears_a_player_only_within_his_noise(float distance, int stance, bool moving, bool heard)
    {
        world.Stand(world.Me, Home, stance, moving);
        AI zombie = world.Spawn("zombie_civilian", Home + new Vector3(distance, 0f, 0f));
        world.Seconds(0.5);

        Assert.Equal(heard ? 1f : 0f, WorldState(zombie, ZombieWS.HasEnemy));
        Assert.Equal(heard ? "chase" : "idle", Running(zombie));
    }

    [Fact]
    public void A_heard_player_is_chased_mauled_for_ten_with_infection()
    {
        world.Stand(world.Me, Home, 0, moving: true);
        Life life = world.Me.lifeLocal!;
        int health = life.health, sickness = life.sickness;
        // The offset of 12 and 5 puts the zombie 13 m away, inside the moving player's noise of
        // 16.
        AI zombie = world.Spawn("zombie_police", Home + new Vector3(12f, 0f, 5f));
        world.Seconds(0.3);
        Assert.Equal("chase", Running(zombie));

        // Waits for the state instead of a fixed time, since the run takes as long as the path
        // needs; 640 steps are the limit.
        Assert.True(world.Host.StepUntil(() => Running(zombie) == "attack", 64 * 10), $"never reached the player; at {zombie.Transform.Position}");
        Assert.True(Flat(zombie.Transform.Position, Home) < ZombieVals.EnemyAttackRange);
        world.Seconds(0.5);
        Assert.Equal(health - ZombieVals.EnemyDamage, life.health);
        Assert.Equal("Mauled by zombie", life.death);
        // Infection is counted downwards: a smaller sickness value means a sicker player.
        Assert.True(life.sickness < sickness);
        // The attack pauses the brain a second: a second blow follows only after it.
        world.Seconds(0.5);
        Assert.Equal(health - ZombieVals.EnemyDamage, life.health);
        // Two seconds after the attack began the pause is over and the second blow has landed, but
        // not a third.
        world.Seconds(1.0);
        Assert.Equal(health - 2 * ZombieVals.EnemyDamage, life.health);
    }

    [Fact]
    public void A_quiet_player_behind_a_wall_is_never_seen_and_a_lost_one_is_forgotten_after_five_seconds()
    {
        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        wall.Layer = Layers.NameToLayer("World");
        // The wall stands halfway between the two, 0.5 m thick, 3 m high and 6 m wide, so it
        // crosses the straight line of sight.
        wall.Transform.Position = Home + new Vector3(5f, 1.5f, 0f);
        wall.Transform.LocalScale = new Vector3(0.5f, 3f, 6f);
        try
        {
            // Crouching and still (noise 3.3) 10 m off, behind the wall: not heard, and sight through the wall is refused.
            world.Stand(world.Me, Home, 1, moving: false);
            AI zombie = world.Spawn("zombie_civilian", Home + new Vector3(10f, 0f, 0f));
            world.Seconds(1.0);
            var quiet = (ZombieSense)zombie.stoic!.senses[0];
            Assert.True(WorldState(zombie, ZombieWS.HasEnemy) == 0f, $"noise {world.Me.noise} stance {world.Me.stance} enemy {quiet.enemy.Value?.Name}");
            // Checked one metre above the ground at both ends, to prove that the wall really
            // blocks the view.
            Assert.False(RayMasks.isVisible(zombie.Transform.Position + Vector3.UnitY, world.Me.Transform.Position + Vector3.UnitY, RayMasks.STATIC_LEAN));

            // Standing and moving he is heard at once (noise 16); going prone and still behind the wall (noise 3) he is lost.
            world.Stand(world.Me, Home, 0, moving: true);
            world.Seconds(0.3);
            Assert.Equal(1f, WorldState(zombie, ZombieWS.HasEnemy));
            world.Stand(world.Me, Home, 2, moving: false);
            // The zombie is pinned, or it would walk round the wall and see the player again.
            zombie.agent!.Enabled = false;
            zombie.agentSettings.speed = 0f;
            zombie.agent.MaxSpeed = 0f;
            world.Seconds(0.5);
            // Losing a player has two stages: HasEnemy drops at once, while the sense still
            // remembers whom it hunted.
            Assert.Equal(0f, WorldState(zombie, ZombieWS.HasEnemy));
            var sense = (ZombieSense)zombie.stoic!.senses[0];
            Assert.NotNull(sense.enemy.Value);
            // Together with the half second above this passes the five seconds after which the
            // enemy is forgotten.
            world.Seconds(5.2);
            Assert.Null(sense.enemy.Value);
            Assert.Equal(1f, WorldState(zombie, ZombieWS.TimeSinceLastSeenEnemy));
        }
        finally
        {
            // Runs even when an assertion fails, so the wall does not stay behind in the scene.
            EngineObject.DestroyImmediate(wall);
        }
    }

    [Fact]
    public void A_player_in_plain_sight_stays_the_enemy_beyond_his_noise_up_to_thirty_five_metres()
    {
        // The zombie must first hear the player, at 14 m within 16, because the test is about
        // keeping an enemy and not about finding one.
        world.Stand(world.Me, Home, 0, moving: true);
        AI zombie = world.Spawn("zombie_civilian", Home + new Vector3(14f, 0f, 0f));
        world.Seconds(0.3);
        Assert.Equal(1f, WorldState(zombie, ZombieWS.HasEnemy));
        // Crouched and still now, and far off: seen, still hunted.
        world.Stand(world.Me, Home, 1, moving: false);
        // The agent and the transform are moved together so that they agree on the position, and a
        // top speed of 0 keeps the zombie there. 30 m is far beyond the crouching noise of 3.3 but
        // within the 35 m of sight.
        zombie.agent!.Warp(Home + new Vector3(30f, 0f, 0f));
        zombie.Transform.Position = Home + new Vector3(30f, 0f, 0f);
        zombie.agent.MaxSpeed = 0f;
        world.Seconds(0.5);
        Assert.Equal(1f, WorldState(zombie, ZombieWS.HasEnemy));
    }

    /// <summary>
    /// The rows cross two questions: 10 m is within the noise of 16 while 36 m is beyond both noise
    /// and the 35 m of sight, and the wall decides whether the view is blocked. Only the wall
    /// changes whether the barricade is chosen.
    /// </summary>
    [Theory]
    [InlineData(10f, true, true)]    // heard through the wall: the barricade beside it is gone for
    [InlineData(10f, false, false)]  // heard in plain sight: the player is gone for
    [InlineData(36f, true, true)]    // hunted beyond sight and noise, out of sight
    [InlineData(36f, false, false)]  // the same in plain sight
    public void An_enemy_out_of_sight_turns_a_zombie_to_a_near_maulable_barricade(float distance, bool wall, bool takesBarricade)
    {
        GameObject? blocker = null;
        if (wall)
        {
            blocker = GameObject.CreatePrimitive(PrimitiveType.Cube);
            blocker.Layer = Layers.NameToLayer("World");
            blocker.Transform.Position = Home + new Vector3(5f, 1.5f, 0f);
            blocker.Transform.LocalScale = new Vector3(0.5f, 3f, 6f);
        }
        Vector3 at = Home + new Vector3(distance, 0f, 0f);
        // Without statistics a barricade counts as maulable; this one stands 4 m beside the zombie, in its region.
        var record = new ServerBarricade { id = -1, health = 50, position = at + new Vector3(0f, 0f, 4f) };
        // Barricades are stored by region, so the test first makes sure that zombie and barricade
        // share a cell.
        Point2 cell = NetworkRegions.getRegion(at);
        Assert.Equal(cell, NetworkRegions.getRegion(record.position));
        SpawnBarricades.regions[cell.x, cell.y].barricades.Add(record);
        try
        {
            world.Stand(world.Me, Home, 0, moving: true);
            // Spawned at 10 m even in the 36 m rows, since a zombie must hear the player before it
            // can go on hunting him.
            AI zombie = world.Spawn("zombie_civilian", Home + new Vector3(10f, 0f, 0f));
            zombie.agent!.MaxSpeed = 0f;
            var sense = (ZombieSense)zombie.stoic!.senses[0];
            if (distance > 16f)
            {
                // Heard first, then quiet and far off: hunted still until forgotten.
                world.Seconds(0.3);
                Assert.Same(world.Me, sense.enemy.Value);
                world.Stand(world.Me, Home, 1, moving: false);
                // Moved away only after the enemy was noticed and the player has gone quiet.
                zombie.agent.Warp(at);
                zombie.Transform.Position = at;
            }
            world.Seconds(0.5);

            Assert.Same(world.Me, sense.enemy.Value);
            Assert.Same(takesBarricade ? record : null, sense.barricade.Value);
            Assert.Equal(takesBarricade, Flat(sense.destination.Value, record.position) < 0.01f);
            // Only the 10 m row in plain sight fixes the walking goal on the player; for 36 m in
            // plain sight the goal is left open.
            if (distance < 16f && !takesBarricade) Assert.True(Flat(sense.destination.Value, Home) < 0.01f, $"walking to {sense.destination.Value}");
            // The sum binds as (takesBarricade || distance < 16) ? 1 : 0. Only 36 m in plain sight
            // gives 0: the player is still remembered, but there is nothing to go for.
            Assert.Equal(takesBarricade || distance < 16f ? 1f : 0f, WorldState(zombie, ZombieWS.HasEnemy));
        }
        finally
        {
            // The region table is static, so the record is taken out again before other tests use
            // the cell.
            SpawnBarricades.regions[cell.x, cell.y].barricades.Remove(record);
            if (blocker is not null) EngineObject.DestroyImmediate(blocker);
        }
    }

    /// <summary>
    /// 25 is the last hit without a stun and 26 the first with one. 120 exceeds the full health of
    /// 100, and death then takes precedence over the stun.
    /// </summary>
    [Theory]
    [InlineData(25, false, false)]
    [InlineData(26, true, false)]
    [InlineData(120, false, true)]
    public void A_hit_above_twenty_five_stuns_for_a_second_and_one_of_a_hundred_kills(int hit, bool stunned, bool killed)
    {
        world.Stand(world.Me, Home, 0, moving: true);
        AI zombie = world.Spawn("zombie_civilian", Home + new Vector3(10f, 0f, 0f));
        world.Seconds(0.3);
        Assert.Equal("chase", Running(zombie));

        zombie.damage(hit);
        world.Seconds(0.15);
        Assert.Equal(killed, zombie.dead);
        Assert.Equal(killed ? "dead" : stunned ? "stun" : "chase", Running(zombie));
        // Only the row with 26 goes on, with 74 health left.
        if (!stunned) return;
        Assert.Equal(100 - hit, zombie.health);
        // 1.15 s have now passed since the hit, just over the one-second stun.
        world.Seconds(1.0);
        Assert.Equal(0f, WorldState(zombie, ZombieWS.IsStunned));
        Assert.NotEqual("stun", Running(zombie));
    }

    [Fact]
    public void A_dead_zombie_takes_its_dead_state_in_the_same_frame_and_further_damage_changes_nothing()
    {
        AI zombie = world.Spawn("zombie_civilian", new Vector3(20f, 0f, 0f));
        world.Seconds(0.3);
        // A paused brain does not think for ten seconds, so the dead state found below cannot come
        // from an ordinary thought; the killing blow itself must switch to it.
        zombie.stoic!.Pause(10f);
        world.Seconds(0.05);
        zombie.damage(200);
        Assert.True(zombie.dead);
        Assert.Equal("dead", Running(zombie));
        // All three sets of hit boxes must be off, whichever one the zombie used while alive.
        Assert.False(zombie.Transform.Find("standing")!.GameObject.ActiveSelf || zombie.Transform.Find("fours")!.GameObject.ActiveSelf || zombie.Transform.Find("lying")!.GameObject.ActiveSelf);
        zombie.damage(50);
        // Health is held at 0 after 200 damage and does not fall further with the second hit.
        Assert.Equal(0, zombie.health);
        Assert.Contains(world.Sent(), c => c.StartsWith("TellDie(", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dead_zombie_revives_at_its_spawn_point_only_once_no_player_is_near_it()
    {
        var spawn = new Vector3(20f, 0f, 0f);
        AI zombie = world.Spawn("zombie_civilian", spawn);
        world.Seconds(0.3);
        zombie.damage(200);
        zombie.agent!.Enabled = true;
        // The body is moved about 7 m from the spawn point so that the return on revival can be
        // seen. The agent is enabled first so that it can be warped.
        zombie.agent.Warp(new Vector3(25f, 0f, 5f));
        zombie.Transform.Position = new Vector3(25f, 0f, 5f);
        var dead = (ZombieDeadState)zombie.stoic!.currentState!;

        // A body on the players' layers within 75 m of the spawn point holds the count back by half.
        var near = GameObject.CreatePrimitive(PrimitiveType.Cube);
        near.Layer = Layers.NameToLayer("Player");
        // x = -30 is 50 m from the spawn point at x = 20, within the 75 m.
        near.Transform.Position = new Vector3(-30f, 1f, 0f);
        try
        {
            // Shortens the wait so that the count runs out within the 1.3 s that follow.
            dead.reviveTimer = 1;
            world.Seconds(1.3);
            Assert.True(zombie.dead);
            // The count restarted at half the revive time and may have lost up to two since then.
            Assert.InRange(dead.reviveTimer, ZombieVals.ReviveTime / 2 - 2, ZombieVals.ReviveTime / 2);

            // 80 m from the spawn point now, so the next time the count runs out the zombie
            // revives.
            near.Transform.Position = new Vector3(-60f, 1f, 0f);
            dead.reviveTimer = 1;
            world.Seconds(1.3);
            Assert.False(zombie.dead);
            Assert.Equal(100, zombie.health);
            Assert.True(Flat(zombie.Transform.Position, spawn) < 0.5f, $"revived at {zombie.Transform.Position}");
            Assert.Contains(world.Sent(), c => c.StartsWith("TellRevive(", StringComparison.Ordinal));
        }
        finally
        {
            EngineObject.DestroyImmediate(near);
        }
    }

    [Fact]
    public void A_noise_draws_zombies_closer_than_its_range_only()
    {
        // One zombie stands 4.9 m from the noise and the other exactly 5 m; the range of 5
        // excludes its own edge.
        AI near = world.Spawn("zombie_civilian", new Vector3(20f, 0f, 4.9f));
        AI edge = world.Spawn("zombie_civilian", new Vector3(20f, 0f, 5f));
        world.Seconds(0.3);
        SpawnAnimals.attract(new Vector3(20f, 0f, 0f), 5f);
        // Standing zombies rest a second between looks.
        world.Seconds(1.2);
        Assert.Equal("chase", Running(near));
        Assert.Equal("idle", Running(edge));
        // The zombie walks to the place of the noise, not to the player, who stands far off at
        // Home.
        Assert.True(world.Host.StepUntil(() => Flat(near.Transform.Position, new Vector3(20f, 0f, 0f)) < 1.5f, 64 * 5));
    }
}
