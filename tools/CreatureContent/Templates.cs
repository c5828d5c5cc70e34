/*
 * Builds the JSON templates from which the zombie and the animals are spawned. Main calls Zombie
 * and Animal and writes the trees they return to disk. Each assembles a brain preset from
 * Condition and Action, hangs it with the agent settings on a root node, then adds child nodes for
 * the model and for alternative sets of hit boxes. Names tie the pieces together: an action's
 * preconditions repeat the preName of conditions in the same preset, and Model derives its asset
 * paths from the body name that Program used for the files.
 */
using System.Text.Json.Nodes;
using Corvanth.Engine;
using Tarnvel;
using static Corvanth.ContentKit.TemplateNodes;

namespace Corvanth.CreatureContent;

/// <summary>The creature templates: the component, its agent and brain preset, the look, the body and the hit boxes.</summary>
internal static class Templates
{
    /// <summary>
    /// Main writes this many sound files per kind, numbered from 0, so the files on disk follow the
    /// count the game component declares.
    /// </summary>
    public const int Voices = ZombieVisualAI.VoiceCount;

    public static JsonObject Zombie()
    {
        // Base utilities rank the actions: with an enemy in range and a destination set, attack at
        // 10 outranks chase at 5. Idle has no preconditions, so it remains when the others' fail.
        // nameof makes a renamed world-state member break the build here instead of leaving a
        // stale name in the JSON.
        var preset = Preset(["zombie"],
            [
                Condition("dead", nameof(ZombieWS.IsDead)),
                Condition("stunned", nameof(ZombieWS.IsStunned)),
                Condition("enemy", nameof(ZombieWS.HasEnemy)),
                Condition("inRange", nameof(ZombieWS.IsInAttackRange)),
                Condition("destination", nameof(ZombieWS.HasDestination)),
            ],
            [
                // Death and stun override everything; an enemy or barricade in reach is hit; otherwise walk where the senses lead, or stand.
                Action("dead", "zombie_dead", 100f, "dead"),
                Action("stun", "zombie_stun", 50f, "stunned"),
                Action("attack", "zombie_attack", 10f, "enemy", "inRange"),
                Action("chase", "zombie_chase", 5f, "destination"),
                Action("idle", "zombie_idle", 1f),
            ]);
        // The agent's 2.8 m/s stays under the 3 m/s glide of the clients' copies; a higher speed
        // than that would leave them trailing the host.
        JsonObject root = Node("zombie")
            .Add(Component("Tarnvel.AI", new JsonObject
            {
                ["xp"] = 3,
                // A shamble clients can follow: their copies glide at 3 m/s between the host's updates.
                ["agentSettings"] = Agent(speed: 2.8f, radius: 0.35f, height: 1.8f),
                ["stoicSettings"] = preset,
            }))
            .Add(Component("Tarnvel.ZombieVisualAI"));
        // The class needs its namespace here because plain Zombie means the method inside this
        // class. The speeds line up by position with the clips baked into the body's texture.
        root.Child(Model("model", "zombie", CreatureContent.Zombie.Speeds()));
        // The boxes stack without gaps: legs span 0.025 to 0.975 in height, the torso 0.975 to
        // 1.525 and the head 1.52 to 1.84. The arms reach from z 0 to 0.6, matching a pose with
        // arms held forward. This set alone starts active.
        root.Child(Boxes("standing", true,
            ("head", (0f, 1.68f, 0.05f), (0.3f, 0.32f, 0.32f), ELimb.Head),
            ("torso", (0f, 1.25f, 0.05f), (0.45f, 0.55f, 0.3f), ELimb.Torso),
            ("leftArm", (-0.3f, 1.35f, 0.3f), (0.14f, 0.14f, 0.6f), ELimb.Arm),
            ("rightArm", (0.3f, 1.35f, 0.3f), (0.14f, 0.14f, 0.6f), ELimb.Arm),
            ("legs", (0f, 0.5f, 0f), (0.4f, 0.95f, 0.25f), ELimb.Leg)));
        // Here the parts line up along z instead of height: legs -0.95 to -0.05, torso -0.05 to
        // 0.55, head from 0.6, as the crawling body points its head toward +Z.
        root.Child(Boxes("fours", false,
            ("head", (0f, 0.4f, 0.75f), (0.3f, 0.3f, 0.3f), ELimb.Head),
            ("torso", (0f, 0.35f, 0.25f), (0.45f, 0.3f, 0.6f), ELimb.Torso),
            ("legs", (0f, 0.25f, -0.5f), (0.4f, 0.25f, 0.9f), ELimb.Leg)));
        root.Child(Boxes("lying", false,
            ("head", (0f, 0.2f, 0.8f), (0.3f, 0.28f, 0.3f), ELimb.Head),
            ("torso", (0f, 0.15f, 0.3f), (0.45f, 0.25f, 0.6f), ELimb.Torso),
            ("legs", (0f, 0.12f, -0.45f), (0.4f, 0.2f, 0.9f), ELimb.Leg)));
        return root;
    }

    public static JsonObject Animal()
    {
        // Animals reuse the zombie's world state and its dead and idle states, so a change to
        // those reaches both templates. The low threshold lets a destination value of 0.1 trigger
        // flight, where the default of 0.5 would not.
        var preset = Preset(["animal"],
            [
                Condition("dead", nameof(ZombieWS.IsDead)),
                Condition("afraid", nameof(ZombieWS.HasDestination), threshold: 0.01f),
            ],
            [
                Action("dead", "zombie_dead", 100f, "dead"),
                Action("flee", "animal_scared", 5f, "afraid"),
                Action("graze", "zombie_idle", 1f),
            ]);
        JsonObject root = Node("animal")
            .Add(Component("Tarnvel.AI", new JsonObject
            {
                ["xp"] = 2,
                ["agentSettings"] = Agent(speed: 8f, radius: 0.45f, height: 1.4f),
                ["stoicSettings"] = preset,
            }))
            .Add(Component("Tarnvel.AnimalVisualAI"));
        // Both bodies and both collider sets start inactive, so one template serves either species
        // once a matching pair is switched on.
        JsonObject deer = Model("deer_model", "deer", Animals.DeerSpeeds());
        deer["active"] = false;
        JsonObject pig = Model("pig_model", "pig", Animals.PigSpeeds());
        pig["active"] = false;
        root.Child(deer).Child(pig);
        root.Child(Boxes("deer_collider", false,
            ("head", (0f, 1.55f, 0.7f), (0.25f, 0.3f, 0.4f), ELimb.Head),
            ("body", (0f, 1.05f, 0f), (0.42f, 0.45f, 1.2f), ELimb.Torso),
            ("legs", (0f, 0.45f, 0f), (0.35f, 0.9f, 1f), ELimb.Leg)));
        root.Child(Boxes("pig_collider", false,
            ("head", (0f, 0.55f, 0.6f), (0.33f, 0.32f, 0.32f), ELimb.Head),
            ("body", (0f, 0.55f, 0f), (0.5f, 0.46f, 0.95f), ELimb.Torso),
            ("legs", (0f, 0.15f, 0f), (0.42f, 0.3f, 0.8f), ELimb.Leg)));
        return root;
    }

    private static JsonObject Agent(float speed, float radius, float height) => new()
    {
        ["radius"] = radius,
        ["height"] = height,
        ["speed"] = speed,
        ["rotationSpeed"] = 600f,
        ["maxRotationSpeed"] = 720f,
        ["stopDistance"] = 0.2f,
        ["gravity"] = true,
        ["groundMask"] = new JsonArray("Ground", "World", "Prop", "Global"),
        ["localAvoidance"] = true,
    };

    /// <summary>
    /// A JsonNode can have one parent only, so the conditions and actions passed in must be freshly
    /// built; one already placed in another array throws.
    /// </summary>
    private static JsonObject Preset(string[] senses, JsonObject[] conditions, JsonObject[] actions) => new()
    {
        ["senses"] = new JsonArray(senses.Select(s => (JsonNode)JsonValue.Create(s)).ToArray()),
        ["conditions"] = new JsonArray(conditions.Cast<JsonNode>().ToArray()),
        ["actions"] = new JsonArray(actions.Cast<JsonNode>().ToArray()),
    };

    /// <summary>A step over a world-state value: 1 from the threshold up.</summary>
    private static JsonObject Condition(string preName, string worldState, float threshold = 0.5f) => new()
    {
        ["preName"] = preName,
        ["name"] = worldState,
        ["response"] = new JsonObject { ["type"] = "Step", ["slope"] = 1, ["threshold"] = threshold },
    };

    /// <summary>
    /// Preconditions are condition preNames such as "enemy", not world-state names; passing none
    /// writes an empty array.
    /// </summary>
    private static JsonObject Action(string name, string state, float utility, params string[] preconditions) => new()
    {
        ["name"] = name,
        ["state"] = state,
        ["baseUtility"] = utility,
        ["preconditons"] = new JsonArray(preconditions.Select(p => (JsonNode)new JsonObject { ["name"] = p }).ToArray()),
    };

    private static JsonObject Model(string name, string body, float[] speeds) =>
        Node(name)
            .Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset("models/creatures/" + body) }))
            .Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset("Materials/Creatures/" + body) }))
            .Add(Component("Tarnvel.AnimifierVAT", new JsonObject { ["vatSpeed"] = new JsonArray(speeds.Select(s => (JsonNode)JsonValue.Create(s)).ToArray()) }));

    /// <summary>A set of hit boxes: colliders on the creature layer that name the creature and the limb hit.</summary>
    private static JsonObject Boxes(string name, bool active, params (string Name, (float x, float y, float z) Center, (float x, float y, float z) Size, ELimb Limb)[] boxes)
    {
        JsonObject set = Node(name);
        if (!active) set["active"] = false;
        foreach (var box in boxes)
        {
            // Each box gets a node of its own because its HitBox carries a single limb, stored as
            // the enum's number; renumbering ELimb means writing the templates again.
            JsonObject node = Node(box.Name);
            node["tag"] = "Animal";
            node["layer"] = "Animal";
            // Flesh: a hit shows the blood effect and sounds its thud.
            node.Add(Component("BoxCollider", new JsonObject { ["Center"] = Vec(box.Center), ["Size"] = Vec(box.Size), ["MaterialName"] = "Flesh (Instance)" }))
                .Add(Component("Tarnvel.HitBox", new JsonObject { ["root"] = new JsonObject { ["$ref"] = "" }, ["limb"] = (int)box.Limb }));
            set.Child(node);
        }
        return set;
    }

    private static JsonArray Vec((float x, float y, float z) v) => [v.x, v.y, v.z];
}
