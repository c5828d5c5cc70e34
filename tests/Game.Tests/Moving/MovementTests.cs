/*
 * Checks walking, stances, jumps, ladders, falls, leaning and swimming by pressing keys in a
 * MovementWorld and measuring where the body ends up. Most tests stand the player on the raised
 * floor, add boxes as obstacles, hold a key for some simulated seconds and compare the result with
 * a range that leaves room for speeding up and slowing down. Time advances only as the host is
 * stepped, so the distances do not depend on the speed of the machine. MovementCollection names
 * the test collection that the movement classes share because they work on the same static game
 * state.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Moving;

/// <summary>The local player moved by scripted keys over the built-in map on the fixed clock.</summary>
[Collection(MovementCollection.Name)]
public sealed class MovementTests : IDisposable
{
    private readonly MovementWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Distance over the ground alone; height is left out so that slopes do not count as distance
    /// walked.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Walking_on_the_maps_ground_goes_at_four_metres_a_second_and_sprinting_faster_for_stamina()
    {
        Vector3 start = world.Body.Position;
        world.Hold(KeyCode.W, 2.0);
        float walked = Flat(world.Body.Position, start);
        // Two seconds at 4 m/s would be 8 m; the lower bound allows for the start and the uneven
        // ground of the map.
        Assert.InRange(walked, 6.5f, 8.1f);
        Assert.True(Movement.isGrounded);
        Assert.Equal(100, world.Life.stamina);

        // Lets the input axis run down, so that the first walk adds nothing to the distance
        // sprinted.
        world.Seconds(1);
        start = world.Body.Position;
        world.Press(KeyCode.LeftShift);
        // Two seconds at one point per 0.1 s use about 20 of the 100 points, leaving about 80.
        world.Hold(KeyCode.W, 2.0);
        world.Release(KeyCode.LeftShift);
        // The release takes effect with the next step, which also lets isSprinting turn false.
        world.Host.Step();
        float sprinted = Flat(world.Body.Position, start);
        Assert.True(sprinted > walked * 1.4f, $"sprinted {sprinted} m against {walked} m walked");
        // A point every 0.1 s at no endurance.
        Assert.InRange(world.Life.stamina, 78, 84);
        Assert.False(Movement.isSprinting);
    }

    [Fact]
    public void Releasing_the_key_lets_the_axis_decay_and_snap_to_zero()
    {
        world.Hold(KeyCode.W, 0.5);
        world.Host.Step();
        // One step after the release the axis is still between 0 and 1, so it fades instead of
        // dropping at once.
        Assert.InRange(Movement.input_y, 0.01f, 0.99f);
        world.Seconds(1);
        // Exact equality holds only because the axis snaps to zero; a plain decay would leave a
        // small remainder and a slow slide.
        Assert.Equal(0f, Movement.input_y);
        Vector3 still = world.Body.Position;
        world.Seconds(1);
        Assert.True(Flat(world.Body.Position, still) < 0.001f, "the player slides on the ground while standing still");
    }

    [Fact]
    public void Crouching_and_lying_prone_slow_the_walk_lower_the_camera_and_limit_the_pitch()
    {
        world.OnFloor();
        world.Tap(KeyCode.X);
        Assert.Equal(Stance.Crouch, Stance.state);
        Assert.Equal(1.1f, Movement.control!.Height, 3);
        Vector3 start = world.Body.Position;
        world.Hold(KeyCode.W, 2.0);
        // About 2 m/s, half the walking speed.
        Assert.InRange(Flat(world.Body.Position, start), 3.2f, 4.1f);
        // The camera eases down to the new height, so it needs time before it is compared.
        world.Seconds(2);
        Assert.Equal(Look.CrouchHeight, Look.main!.Transform.LocalPosition.Y, 1);

        // Well beyond what a prone player may look down, so that lying down has to cut it to 20.
        Look.pitch = 60f;
        world.Tap(KeyCode.Z);
        Assert.Equal(Stance.Prone, Stance.state);
        Assert.Equal(20f, Look.pitch);
        start = world.Body.Position;
        world.Hold(KeyCode.W, 2.0);
        // About 1 m/s, a quarter of the walking speed.
        Assert.InRange(Flat(world.Body.Position, start), 1.5f, 2.1f);
        world.Seconds(3);
        Assert.Equal(Look.ProneHeight, Look.main!.Transform.LocalPosition.Y, 1);

        // With the toggle a second press stands up again.
        world.Tap(KeyCode.Z);
        Assert.Equal(Stance.Stand, Stance.state);
        Assert.Equal(1.95f, Movement.control!.Height, 3);
    }

    [Fact]
    public void A_jump_leaves_the_ground_lands_again_and_costs_ten_stamina_without_endurance()
    {
        Vector3 at = world.OnFloor();
        world.Tap(KeyCode.Space);
        Assert.False(Movement.isGrounded);
        float top = 0f;
        // 120 steps of 1/60 s are two seconds, enough to rise and land; the highest point is kept
        // on the way.
        for (int i = 0; i < 120; i++)
        {
            world.Host.Step();
            top = MathF.Max(top, world.Body.Position.Y - at.Y);
        }
        Assert.InRange(top, 0.7f, 1.1f);
        Assert.True(Movement.isGrounded);
        // The full 100 less the cost of 10 that Movement.JumpCost gives at zero endurance.
        Assert.Equal(90, world.Life.stamina);
        Assert.False(world.Life.bones);
    }

    [Fact]
    public void Walking_into_a_ladder_climbs_it_onto_the_platform_above_without_breaking_bones()
    {
        Vector3 at = world.OnFloor();
        // A 3 m platform 2 m ahead, and a ladder on its face reaching 1 m above its top.
        world.Box("platform", at + new Vector3(0f, 0f, 4f), new Vector3(4f, 3f, 4f));
        // The platform's face is at 2 m and the ladder fills 1.8 to 2.0 m, flush against it. As a
        // trigger it does not block the body, which can walk into it.
        world.Box("ladder", at + new Vector3(0f, 0f, 1.9f), new Vector3(1f, 4f, 0.2f), layer: 20, trigger: true);
        world.Press(KeyCode.W);
        bool climbed = false;
        // Gives up after 360 steps (6 s) and otherwise ends once the player is a metre past the
        // platform's edge.
        for (int i = 0; i < 360 && world.Body.Position.Z < at.Z + 3f; i++)
        {
            world.Host.Step();
            // Latched, because the climb is over by the time the loop ends.
            climbed |= Movement.isClimbing;
        }
        world.Release(KeyCode.W);
        world.Seconds(1);
        Assert.True(climbed, "the ladder was never climbed");
        Assert.False(Movement.isClimbing);
        Assert.True(Movement.isGrounded);
        Assert.InRange(world.Body.Position.Y, at.Y + 2.95f, at.Y + 3.1f);
        Assert.True(world.Body.Position.Z > at.Z + 2.2f, $"the player stayed at z {world.Body.Position.Z}");
        Assert.False(world.Life.bones);
    }

    [Theory]
    [InlineData(5.5f, false)]
    [InlineData(7.5f, true)]
    public void Walking_off_a_ledge_breaks_the_bones_only_after_more_than_six_metres(float ledge, bool breaks)
    {
        Vector3 at = world.OnFloor();
        world.Box("ledge", at + new Vector3(0f, 0f, -1f), new Vector3(4f, ledge, 4f));
        // The ledge reaches from z -3 to +1, so the player starts 2 m from the edge, which 1.5 s
        // of walking passes. Place also sets lastHeight to this point, so the fall is counted from
        // the ledge.
        world.Place(at + new Vector3(0f, ledge + 0.02f, -1f));
        Assert.True(Movement.isGrounded);
        world.Hold(KeyCode.W, 1.5);
        world.Seconds(2);
        Assert.True(Movement.isGrounded);
        // Confirms the landing on the test floor, so that the bones are judged after the whole
        // drop.
        Assert.InRange(world.Body.Position.Y, at.Y - 0.05f, at.Y + 0.1f);
        Assert.Equal(breaks, world.Life.bones);
    }

    [Fact]
    public void Under_a_low_roof_a_crouched_player_cannot_stand_and_rises_once_it_is_gone()
    {
        Vector3 at = world.OnFloor();
        world.Tap(KeyCode.X);
        Assert.Equal(Stance.Crouch, Stance.state);
        // The underside is 1.5 m above the feet: room for the crouched height of 1.1 m but not for
        // the standing 1.95 m.
        GameObject roof = world.Box("roof", at + new Vector3(0f, 1.5f, 0f), new Vector3(3f, 0.2f, 3f));
        world.Host.Step();

        // Both ways of getting up are tried, the crouch toggle and the jump key.
        world.Tap(KeyCode.X);
        world.Tap(KeyCode.Space);
        world.Seconds(0.5);
        Assert.Equal(Stance.Crouch, Stance.state);

        // Prone under a roof at crouching head height cannot rise to a crouch either.
        world.Tap(KeyCode.Z);
        Assert.Equal(Stance.Prone, Stance.state);
        // Position is the centre of the 0.2 m slab, so its underside is now at 0.65 m, below the
        // 1.1 m of a crouch.
        roof.Transform.Position = at + new Vector3(0f, 0.75f, 0f);
        world.Host.Step();
        world.Tap(KeyCode.X);
        Assert.Equal(Stance.Prone, Stance.state);

        // The box stays in the world's fixture list; MovementWorld.Dispose tests each box first
        // and skips one already destroyed.
        EngineObject.DestroyImmediate(roof);
        world.Host.Step();
        world.Tap(KeyCode.X);
        Assert.Equal(Stance.Crouch, Stance.state);
        world.Tap(KeyCode.X);
        Assert.Equal(Stance.Stand, Stance.state);
    }

    [Fact]
    public void Leaning_tilts_the_view_but_stops_at_a_wall_on_that_side()
    {
        Vector3 at = world.OnFloor();
        world.Hold(KeyCode.Q, 2.0);
        // A lean to the left is positive and one to the right negative, hence the opposite signs
        // below.
        Assert.True(Look.lean > 14f, $"lean {Look.lean}");
        world.Seconds(2);
        Assert.True(MathF.Abs(Look.lean) < 1f);

        // The body faces +z, so its left is -x; a wall half a metre there stops the left lean only.
        world.Box("wall", at + new Vector3(-0.6f, 0f, 0f), new Vector3(0.2f, 3f, 3f));
        world.Hold(KeyCode.Q, 2.0);
        Assert.True(MathF.Abs(Look.lean) < 0.01f, $"lean {Look.lean} into the wall");
        world.Hold(KeyCode.E, 2.0);
        Assert.True(Look.lean < -14f, $"lean {Look.lean} away from the wall");
    }

    [Fact]
    public void In_deep_water_the_player_swims_dives_where_it_looks_and_stays_at_the_surface_looking_up()
    {
        Vector3 at = world.OnFloor();
        // With the sea 6 m above the floor and the feet put at 4 m, the player hangs 2 m below the
        // surface.
        Ocean.level = at.Y + 6f;
        world.Place(at + new Vector3(0f, 4f, 0f));
        Assert.True(Movement.isSwimming);
        world.Seconds(1);
        // Without a key the height holds for a second: a swimmer does not sink.
        Assert.Equal(at.Y + 4f, world.Body.Position.Y, 2);

        // The mouse pulls the view down, as far as a swimmer may look.
        world.Host.Input.MousePosition = new Vector2(640f, 360f);
        // This step takes in the starting mouse position, so the next one is read as a movement
        // down from it.
        world.Host.Step();
        world.Host.Input.MousePosition = new Vector2(640f, -2000f);
        world.Host.Step(2);
        Assert.Equal(Look.SWIM_EXTENT, Look.pitch);
        Vector3 start = world.Body.Position;
        world.Hold(KeyCode.W, 1.0);
        Assert.True(world.Body.Position.Y < start.Y - 1f, "looking down did not dive");

        // Looking up swims up to the surface band and stays there.
        Look.pitch = -60f;
        world.Hold(KeyCode.W, 6.0);
        world.Seconds(1);
        Assert.True(Movement.isSwimming);
        // The band is measured at the feet, about 1.5 m under the surface, which keeps the eyes
        // above water.
        Assert.InRange(world.Body.Position.Y, Ocean.level - 1.6f, Ocean.level - 1.45f);
        Assert.False(Look.isUnderwater);
        Assert.False(world.Life.bones);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(4)]
    [InlineData(3)]
    public void A_swimmer_who_swims_up_from_the_bottom_and_lets_go_floats_in_the_surface_band_at_any_frame_rate(int framesPerSecond)
    {
        Vector3 at = world.OnFloor();
        world.Place(at);
        world.Seconds(1);
        // The sea rises three metres above the feet; looking up, a second and a bit of swimming reaches the surface.
        Ocean.level = world.Body.Position.Y + 3f;
        // Lowered only after the player has settled, so just the swim runs on long frames. At 3
        // frames a second each step covers a third of a second, so a single one can carry the
        // swimmer far past the band.
        world.Host.FrameDelta = 1f / framesPerSecond;
        world.Seconds(0.5);
        Assert.True(Movement.isSwimming);
        Look.pitch = -80f;
        world.Hold(KeyCode.W, 1.3);
        // Nearly level again with no key held, so only the floating itself decides where the body
        // rests.
        Look.pitch = 8f;
        world.Seconds(1.0);
        Assert.True(Movement.isSwimming, $"out of the water at {world.Body.Position.Y}, sea {Ocean.level}");
        Assert.InRange(world.Body.Position.Y, Ocean.level - 1.6f, Ocean.level - 1.45f);
        Assert.False(Look.isUnderwater);
    }
}

/// <summary>
/// DisableParallelization keeps these tests from running beside other collections, which could
/// change the same static fields midway.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MovementCollection
{
    public const string Name = "movement";
}
