/*
 * Covers how a creature's look is chosen, stored in its record and restored, and how an animal's
 * fear rises, fades and steers its flight. Creatures are spawned through CreatureWorld on the
 * host, and time advances only when a test asks for seconds. The record's data list links the two
 * halves: it starts as the spawn point's tag hashes and, once initialised, holds the chosen look.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;
using static Corvanth.Game.Tests.Population.Creatures.CreatureWorld;

namespace Corvanth.Game.Tests.Population.Creatures;

/// <summary>The looks the host chooses and keeps, and the animals' fear.</summary>
public sealed class CreatureLookTests : IDisposable
{
    private readonly CreatureWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_farmer_spawn_point_gives_a_farmer_skin_and_the_farm_loot_category()
    {
        // The skin may be either of two, so several farmers are spawned to give both a chance to
        // appear.
        for (int i = 0; i < 6; i++)
        {
            AI zombie = world.Spawn("zombie_farmer", new Vector3(20f + i, 0f, 20f));
            AnimifierVAT vat = zombie.GetComponentInChildren<AnimifierVAT>()!;
            Assert.Contains(vat.mainTexIndex, new[] { 7, 8 });
            Assert.Equal("farm", zombie.stoic!.data.Get<string>(ZombieVals.DropId)!.Value);
            // The list held one entry before the spawn, the hash of "farmer"; initialising
            // replaced it with four values.
            Assert.Equal(4, zombie.s.data.Count);
            Assert.True(zombie.s.init);
        }
    }

    [Fact]
    public void A_saved_look_is_kept_whatever_the_spawn_point_says_and_an_unknown_type_dresses_as_a_civilian()
    {
        // With init already true the four values are taken as the saved look: the type's hash, two
        // look numbers, of which 5 is the animation pack, and the stance last. The id is a plain
        // "zombie", so the police look can only come from the data.
        var record = new SpawnedAI { h = 77, id = "zombie", sp = new Vector3(20f, 0f, 20f), pos = new Vector3(20f, 0f, 20f), init = true, data = [Stoic.GetHash("police"), 1, 5, ZombieVals.IdleAnim] };
        // The record goes into the list as well as the lookup table because CreatureWorld.Dispose
        // walks the list to destroy spawned creatures.
        world.Manager.animals.list.Add(record);
        SpawnAnimals.records[77] = record;
        record.Spawn();
        AI kept = record.spawned!;
        Assert.Equal(new[] { Stoic.GetHash("police"), 1, 5, ZombieVals.IdleAnim }, kept.s.data);
        Assert.Equal(6, kept.GetComponentInChildren<AnimifierVAT>()!.mainTexIndex);
        // Pack 5 lies: its hit boxes are "lying", and "standing" stays off even while it lives.
        Assert.True(kept.Transform.Find("lying")!.GameObject.ActiveSelf);
        Assert.False(kept.Transform.Find("standing")!.GameObject.ActiveSelf);
        Assert.False(kept.Transform.Find("fours")!.GameObject.ActiveSelf);

        AI stranger = world.Spawn("zombie_astronaut", new Vector3(24f, 0f, 20f));
        // "astronaut" has no textures of its own, so the civilian set is used and no loot category
        // is set.
        Assert.Contains(stranger.GetComponentInChildren<AnimifierVAT>()!.mainTexIndex, ZombieVisualAI.textures[Stoic.GetHash("civilian")]);
        Assert.Equal("", stranger.stoic!.data.Get<string>(ZombieVals.DropId)!.Value ?? "");
    }

    [Fact]
    public void An_attack_clip_asked_for_while_one_plays_is_neither_started_nor_sent()
    {
        AI zombie = world.Spawn("zombie_civilian", new Vector3(20f, 0f, 20f));
        // Spawning may already have sent messages; clearing them leaves only what the two Play
        // calls produce.
        world.Avatars.Roster.Network.SentBytes.Clear();
        zombie.visual!.Play(ZombieVals.AttackAnim, 0.4f);
        zombie.visual.Play(ZombieVals.AttackAnim, 0.4f);
        Assert.Single(world.Sent(), c => c.StartsWith("TellPlay(", StringComparison.Ordinal));
        // Half a second outlasts the 0.4 passed to Play, so the next request goes through and
        // brings the total to two.
        world.Seconds(0.5);
        zombie.visual.Play(ZombieVals.AttackAnim, 0.4f);
        Assert.Equal(2, world.Sent().Count(c => c.StartsWith("TellPlay(", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_animal_is_frightened_once_per_noise_point_and_flees_sixty_four_metres_from_it()
    {
        AI animal = world.Spawn("animal", new Vector3(10f, 0f, 10f));
        // The first data value is the kind, an index into AnimalVisualAI.kinds, whose name picks
        // the model child to show.
        Assert.Contains(animal.s.data[0], new[] { 0, 1 });
        Assert.True(animal.Transform.Find(AnimalVisualAI.kinds[animal.s.data[0]] + "_model")!.GameObject.ActiveSelf);
        world.Seconds(0.3);
        var sense = (AnimalSense)animal.stoic!.senses[0];
        Assert.Equal("graze", Running(animal));

        // A shot from the west: it runs east.
        animal.attract(new Vector3(0f, 0f, 10f));
        world.Seconds(1.2);
        Assert.Equal("flee", Running(animal));
        // The goal lies 64 m from the animal, directly away from the noise: x = 10 + 64 = 74. The
        // tolerance allows for small shifts of the animal before it decides.
        Assert.Equal(new Vector3(74f, 0f, 10f), animal.agent!.Destination, new Vector3Near(0.5f));
        float fear = sense.scared.Value;
        Assert.True(fear < 1f);

        // The same spot again does not frighten anew; another spot does, and the flight turns.
        animal.attract(new Vector3(0f, 0f, 10f));
        world.Seconds(0.1);
        Assert.True(sense.scared.Value < fear);
        // The new noise is 5 m away on the +Z side, so the flight must turn towards -Z.
        animal.attract(animal.Transform.Position + new Vector3(0f, 0f, 5f));
        world.Seconds(0.15);
        // Fear was set back to 1 and has faded for at most 0.15 s, about 0.04 at a quarter a
        // second.
        Assert.True(sense.scared.Value > 0.9f);
        // The bound is 50 m and not 64 because the animal has already run some way towards its new
        // goal.
        Assert.True(animal.agent.Destination.Z < animal.Transform.Position.Z - 50f);
    }

    [Fact]
    public void Fear_fades_a_quarter_a_second_only_while_the_animal_flees_and_a_noise_underfoot_sends_it_nowhere()
    {
        AI animal = world.Spawn("animal", new Vector3(10f, 0f, 10f));
        world.Seconds(0.3);
        var sense = (AnimalSense)animal.stoic!.senses[0];
        var scared = (AnimalScaredState)animal.stoic.preset!.actions.First(a => a.name == "flee").stateCached!;
        sense.scared.Value = 1f;
        // Executed by hand with a step of 0.1 s, so the loss is exactly 0.25 * 0.1 = 0.025.
        scared.Execute(0.1f);
        Assert.Equal(0.975f, sense.scared.Value, 5);

        // With the threat at the animal's own position there is no direction to flee in, so the
        // goal must be where it stands.
        sense.threat.Value = animal.Transform.Position;
        scared.Enter();
        Assert.Equal(animal.Transform.Position, animal.agent!.Destination, new Vector3Near(0.01f));
    }

    /// <summary>
    /// Treats points within the tolerance, bounds included, as equal. The hash is constant because
    /// points that compare equal must not differ in hash.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
