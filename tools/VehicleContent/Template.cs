/*
 * Turns a table of vehicle definitions into JSON object trees that describe one game object with
 * its components and child nodes. Build takes a single table entry, derives its measurements from
 * the entry's Shape, and hangs seats, wheels, axle controllers, lamps, effects and bumper under
 * one root node. Positions are metres in the model's frame: x forward, z up, negative y on the
 * left, and z = 0 at the height of the wheel centres. Upright is worked out once, when the static
 * fields are set up, and the helpers reuse it for parts with different axes of their own.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Corvanth.Engine;
using static Corvanth.ContentKit.TemplateNodes;

namespace Corvanth.VehicleContent;

internal static class Palette
{
    /// <summary>
    /// Must stay above Parts: static fields are initialised in the order they are written, and
    /// Parts calls Of, which reads White. Below it, the first cell of Parts would be filled with a
    /// default colour.
    /// </summary>
    public static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Cells: paint (pure white, the vehicle's colour), glass, tyre, rim, lamp, tail light, trim, inside.</summary>
    public static Color32[] Of(Color32 glass, Color32 rim, Color32 trim) =>
        [White, glass, new(24, 24, 26, 255), rim, new(250, 244, 200, 255), new(200, 30, 30, 255), trim, new(70, 62, 56, 255)];

    public static readonly Color32[] Parts = Of(new(40, 70, 160, 255), new(170, 172, 176, 255), new(36, 38, 42, 255));
}

/// <summary>One vehicle template: its shape, look, limits and seats.</summary>
internal sealed record Template(string Id, Shape Shape, Color32[] Palette, int MaxHealth, int MaxFuel, int MaxSpeed, int MaxTurn, int Seats, bool Siren)
{
    /// <summary>
    /// After the palette, the numbers are health, fuel, speed, turn and seats, then whether a siren
    /// is fitted. The palette type needs its namespace in front, because inside this record the
    /// plain name Palette means the record's own property.
    /// </summary>
    public static readonly Template[] All =
    [
        new("car_0", Shape.Sedan, VehicleContent.Palette.Of(new(60, 80, 100, 255), new(180, 182, 186, 255), new(40, 42, 46, 255)), 800, 200, 14, 15, 4, false),
        new("car_1", Shape.Sedan, VehicleContent.Palette.Of(new(50, 60, 70, 255), new(90, 92, 96, 255), new(150, 150, 154, 255)), 800, 180, 15, 15, 4, false),
        new("policeCar_0", Shape.Sedan, VehicleContent.Palette.Of(new(30, 40, 60, 255), new(200, 200, 205, 255), new(20, 30, 90, 255)), 900, 200, 16, 15, 4, true),
        new("van_0", Shape.Van, VehicleContent.Palette.Of(new(60, 80, 100, 255), new(170, 172, 176, 255), new(50, 52, 56, 255)), 1000, 250, 12, 14, 6, false),
        new("medic_0", Shape.Van, VehicleContent.Palette.Of(new(70, 90, 110, 255), new(200, 200, 205, 255), new(190, 30, 30, 255)), 1000, 250, 13, 14, 4, true),
        new("truck_0", Shape.Truck, VehicleContent.Palette.Of(new(60, 80, 100, 255), new(160, 162, 166, 255), new(60, 60, 64, 255)), 1200, 300, 12, 13, 2, false),
        new("fireTruck_0", Shape.Truck, VehicleContent.Palette.Of(new(60, 80, 100, 255), new(210, 210, 210, 255), new(230, 200, 40, 255)), 1500, 400, 11, 12, 2, true),
        new("humvee_0", Shape.Offroad, VehicleContent.Palette.Of(new(70, 80, 70, 255), new(80, 84, 70, 255), new(60, 66, 50, 255)), 1500, 300, 13, 14, 4, false),
        new("humvee_1", Shape.Offroad, VehicleContent.Palette.Of(new(60, 66, 60, 255), new(70, 70, 60, 255), new(120, 110, 80, 255)), 1500, 300, 13, 14, 2, false),
        new("apc_0", Shape.Apc, VehicleContent.Palette.Of(new(40, 50, 40, 255), new(60, 64, 56, 255), new(50, 56, 44, 255)), 3000, 500, 10, 12, 6, false),
    ];

    /// <summary>The root's rotation: stands the model's frame (x along travel, z up) up in the world, as the body physics poses it.</summary>
    public static readonly Vector3 RootEuler = new(-90f, 90f, 0f);

    /// <summary>Parts whose own axes are x across, y up and z along travel (seats, wheel pivots, lamps) turn by this in the model's frame.</summary>
    public static readonly Vector3 Upright = FindUpright();

    /// <summary>
    /// A JsonNode can have only one parent, so the tree is put together anew for each call and its
    /// nodes can't be shared between templates. Entries with the same shape use one mesh and differ
    /// by material: car_0 and car_1 both load the sedan model, but each has a material named after
    /// its Id.
    /// </summary>
    public JsonObject Build()
    {
        float l = Shape.Length / 2f, w = Shape.Width / 2f, r = Shape.WheelRadius, g = Shape.Ground;
        // Roof height for each shape. A shape name without its own arm silently takes the last
        // value, so a new shape needs an arm here and in the switches for dashX and frontRow,
        // which are matched to the same names.
        float top = Shape.Name switch { "sedan" => 1.12f, "van" => 1.9f, "truck" => 2.1f, "offroad" => 1.42f, _ => 1.75f };
        // The body's box starts above the ground clearance, which leaves the lower part of the
        // wheels outside it. With g = 0.3 and r = 0.4, for example, bottom is 0.58, so a sedan's
        // box runs from 0.58 to 1.12: centre 0.85, height 0.54.
        float bottom = g + r * 0.7f;
        JsonObject root = Node(Id);
        root["tag"] = "Vehicle";
        root["layer"] = "Vehicle";
        root["transform"] = new JsonObject { ["rotation"] = Vec(RootEuler) };
        root.Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset("models/vehicles/" + Shape.Name) }))
            .Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset("Materials/Vehicles/" + Id) }))
            .Add(Component("BoxCollider", new JsonObject
            {
                ["Center"] = Vec(new Vector3(0f, 0f, (top + bottom) / 2f)),
                ["Size"] = Vec(new Vector3(Shape.Length, Shape.Width, top - bottom)),
                // Sheet metal: footsteps on the roof ring and shots throw sparks.
                ["MaterialName"] = "Metal (Instance)",
            }))
            .Add(Component("Tarnvel.Vehicle", new JsonObject
            {
                ["maxHealth"] = MaxHealth,
                ["health"] = MaxHealth,
                ["maxFuel"] = MaxFuel,
                ["fuel"] = MaxFuel,
                ["maxSpeed"] = MaxSpeed,
                ["maxTurn"] = MaxTurn,
            }))
            .Add(Component("AudioSource", new JsonObject
            {
                ["Clip"] = Asset("sounds/vehicles/engine"),
                ["Loop"] = true,
                ["PlayOnAwake"] = false,
                ["Volume"] = 0,
                ["SpatialBlend"] = 1,
                ["MinDistance"] = 2,
                ["MaxDistance"] = 60,
            }))
            .Add(Component("Tarnvel.Painter"));

        root.Child(Seats_(l, w, g));
        root.Child(Wheels(r));
        // The steering wheel's place along the body. It belongs with the front row's x in Seats_:
        // for the sedan 0.55 against 0.0, for the van 1.35 against 0.85, so moving one without the
        // other changes the driver's reach.
        float dashX = Shape.Name switch { "sedan" => 0.55f, "van" => 1.35f, "truck" => 2.0f, "offroad" => 0.45f, _ => 2.3f };
        root.Child(Node("steerer").Pos(new Vector3(dashX, SeatY(0, w), g + 0.8f))
            .Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset("models/vehicles/steerer") }))
            .Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset("Materials/Vehicles/parts") })));
        // One controller for each main axle, on the centre line and half a wheelbase from the
        // middle. The extra axles get none; their wheels carry their own physics component
        // instead.
        foreach ((string name, float x) in new[] { ("front", Shape.WheelBase / 2f), ("back", -Shape.WheelBase / 2f) })
        {
            JsonObject controller = Node(name).Pos(new Vector3(x, 0f, 0f));
            controller["layer"] = "Wheel";
            controller.Add(Component("CharacterController", new JsonObject
            {
                // Centred on the axle: the capsule's centre would otherwise turn with the body's frame.
                ["Center"] = Vec(Vector3.Zero),
                ["Height"] = 2f * r + 0.1f,
                ["Radius"] = r,
                ["SlopeLimit"] = 60,
                ["StepOffset"] = 0.3f,
                ["SkinWidth"] = 0.04f,
                ["MinMoveDistance"] = 0,
            }));
            root.Child(controller);
        }
        for (int i = 0; i < 3; i++)
        {
            // Two lamps ahead and a weaker fill between them.
            Vector3 at = i switch { 0 => new(l, -w + 0.3f, 0.4f), 1 => new(l, w - 0.3f, 0.4f), _ => new(l, 0f, 0.5f) };
            // The lamp is turned from its own axes into the model's frame, with 8 degrees added to
            // the x angle. It is created disabled, so a new vehicle starts with its lights off.
            root.Child(Node("light_" + i).Pos(at).Rot(Upright + new Vector3(8f, 0f, 0f))
                .Add(Component("Light", new JsonObject
                {
                    ["Type"] = "Spot",
                    ["Color"] = "#fff4d6",
                    ["Intensity"] = i == 2 ? 1.2f : 2.5f,
                    ["Range"] = 28,
                    ["SpotAngle"] = 55,
                }, enabled: false)));
        }
        // The fire sits 0.8 m behind the front end and just under the roof line. Its particles,
        // light and sound are all off at the start, so something has to switch on each of the
        // three.
        root.Child(Effect("fire", new Vector3(l - 0.8f, 0f, top - 0.2f), "Materials/Effects/fire", "#ff8a2aff", 30, 0.4f, 0.9f, 0.2f, 0.45f, -0.3f, 40)
            .Child(Node("light").Add(Component("Light", new JsonObject { ["Type"] = "Point", ["Color"] = "#ff8a2a", ["Intensity"] = 3, ["Range"] = 8 }, enabled: false)))
            .Add(Component("AudioSource", new JsonObject
            {
                ["Clip"] = Asset("sounds/vehicles/fire"),
                ["Loop"] = true,
                ["PlayOnAwake"] = false,
                ["SpatialBlend"] = 1,
                ["MinDistance"] = 1,
                ["MaxDistance"] = 30,
            })));
        root.Child(Effect("lightSmoke", new Vector3(l - 0.6f, 0f, top), "Materials/Effects/smoke", "#b4b6b2a0", 6, 1.5f, 3f, 0.4f, 1.0f, -0.05f, 30));
        root.Child(Effect("darkSmoke", new Vector3(l - 0.6f, 0f, top), "Materials/Effects/smoke", "#2a2a2ad0", 10, 2f, 4f, 0.6f, 1.6f, -0.06f, 50));
        if (Siren)
        {
            // On a sedan the light bar sits near the middle of the roof; on other shapes it is 1.2
            // m behind the front end, so it moves with the body's length.
            root.Child(Node("siren").Pos(new Vector3(Shape.Name == "sedan" ? -0.1f : l - 1.2f, 0f, top))
                .Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset("models/vehicles/lightbar") }))
                .Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset("Materials/Vehicles/parts") }))
                .Add(Component("AudioSource", new JsonObject
                {
                    ["Clip"] = Asset("sounds/vehicles/siren"),
                    ["Loop"] = true,
                    ["PlayOnAwake"] = false,
                    ["SpatialBlend"] = 1,
                    ["MinDistance"] = 4,
                    ["MaxDistance"] = 120,
                }))
                .Child(Node("light").Pos(new Vector3(0f, 0f, 0.4f)).Add(Component("Light", new JsonObject { ["Type"] = "Point", ["Color"] = "#ff0000", ["Intensity"] = 4, ["Range"] = 14 }, enabled: false))));
        }
        // A trigger box centred on the front end: it reaches 0.4 m ahead of the body and 0.1 m
        // past each side, and spans z from -0.4 to 1.0. As a trigger it reports contacts without
        // pushing anything.
        JsonObject bumper = Node("bumper").Pos(new Vector3(l, 0f, 0.3f));
        bumper["layer"] = "Ignore Raycast";
        bumper.Add(Component("Rigidbody", new JsonObject { ["IsKinematic"] = true }))
            .Add(Component("BoxCollider", new JsonObject { ["IsTrigger"] = true, ["Size"] = Vec(new Vector3(0.8f, Shape.Width + 0.2f, 1.4f)) }))
            .Add(Component("Tarnvel.Bumper"));
        root.Child(bumper);
        return root;
    }

    /// <summary>Seat side: the driver sits on the left, passengers fill left and right, row by row.</summary>
    private static float SeatY(int seat, float w) => seat % 2 == 0 ? -(w - 0.55f) : w - 0.55f;

    private JsonObject Seats_(float l, float w, float g)
    {
        JsonObject seats = Node("seats");
        float frontRow = Shape.Name switch { "sedan" => 0.0f, "van" => 0.85f, "truck" => 1.5f, "offroad" => -0.05f, _ => 1.8f };
        // Chosen so that seatTurn followed by a child's own turn of (0, 90, 90) gives exactly
        // Upright: the inverse cancels the child's turn. Changing either factor alone would tilt
        // whatever is seated with that turn.
        Quaternion seatTurn = Quaternions.Euler(Upright) * Quaternion.Inverse(Quaternions.Euler(0f, 90f, 90f));
        // The avatar sits 0.25 m along its seat's own z; seats stand so that its feet end at the floor.
        Vector3 offset = Vector3.Transform(new Vector3(0f, 0f, 0.25f), seatTurn);
        for (int i = 0; i < Seats; i++)
        {
            // The integer division puts two seats in each row, rows 1 m apart towards the back. In
            // a van, seats 0 and 1 are at x = 0.85, 2 and 3 at -0.15, 4 and 5 at -1.15.
            float x = frontRow - (i / 2) * 1.0f;
            var feet = new Vector3(x, SeatY(i, w), g - 0.05f);
            // The offset is already turned into the model's frame, so subtracting it moves the
            // seat back until the feet land on the wanted point. The node's name is the seat's
            // index, with "0" for the driver.
            seats.Child(Node(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Pos(feet - offset).Rot(Quaternions.ToEuler(seatTurn)));
        }
        return seats;
    }

    private JsonObject Wheels(float r)
    {
        JsonObject wheels = Node("wheels");
        float x = Shape.WheelBase / 2f, y = Shape.Track / 2f;
        // Each main wheel hangs under a pivot that carries the position and the upright turn, so
        // the pivot and the wheel inside it can be turned separately.
        foreach ((string name, float px, float py) in new[] { ("wheelFrontLeft", x, -y), ("wheelBackLeft", -x, -y), ("wheelFrontRight", x, y), ("wheelBackRight", -x, y) })
            wheels.Child(Node(name).Pos(new Vector3(px, py, 0f)).Rot(Upright).Child(Wheel("wheel", r)));
        string[] extras = ["wheel0Left", "wheel1Left", "wheel0Right", "wheel1Right"];
        // Stops after two extra axles because extras holds two names for each side. For i = 1 the
        // pair is wheel1Left and wheel1Right; at i = 2 the index i + 2 would run past the array.
        for (int i = 0; i < Shape.ExtraAxles.Length && i < 2; i++)
        {
            wheels.Child(RigidWheel(Wheel(extras[i], r).Pos(new Vector3(Shape.ExtraAxles[i], -y, 0f))));
            wheels.Child(RigidWheel(Wheel(extras[i + 2], r).Pos(new Vector3(Shape.ExtraAxles[i], y, 0f))));
        }
        return wheels;
    }

    /// <summary>
    /// The middle axles' wheels are rigid-body wheels, on the wheels' own layer so their ground ray passes the
    /// body's other wheels: they press and drive a body that moves by physics, and rest on one the body
    /// physics carries.
    /// </summary>
    private static JsonObject RigidWheel(JsonObject wheel)
    {
        wheel["layer"] = "Wheel";
        return wheel.Add(Component("Tarnvel.WheelPhysics"));
    }

    /// <summary>
    /// One mesh serves all wheel sizes: it is scaled by the radius on x and y, and by a fixed 0.7
    /// across its width.
    /// </summary>
    private static JsonObject Wheel(string name, float r) =>
        Node(name).Scale(new Vector3(r, r, 0.7f))
            .Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset("models/vehicles/wheel") }))
            .Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset("Materials/Vehicles/parts") }));

    /// <summary>
    /// Keep max above rate times life1, or emission stalls at the cap. The fire needs 30 * 0.9 = 27
    /// of its 40, the light smoke 6 * 3 = 18 of 30, and the dark smoke 10 * 4 = 40 of 50.
    /// </summary>
    private static JsonObject Effect(string name, Vector3 at, string material, string color, float rate, float life0, float life1, float size0, float size1, float gravity, int max) =>
        Node(name).Pos(at).Add(Component("ParticleSystem", new JsonObject
        {
            ["SharedMaterial"] = Asset(material),
            ["Loop"] = true,
            ["PlayOnAwake"] = false,
            ["Duration"] = 1,
            ["EmissionRate"] = rate,
            ["StartLifetime"] = new JsonObject { ["Min"] = life0, ["Max"] = life1 },
            ["StartSpeed"] = new JsonObject { ["Min"] = 0.3f, ["Max"] = 1f },
            ["StartSize"] = new JsonObject { ["Min"] = size0, ["Max"] = size1 },
            ["StartColor"] = color,
            ["GravityModifier"] = gravity,
            ["ShapeAngle"] = 15,
            ["ShapeRadius"] = 0.3f,
            ["SimulationSpace"] = "World",
            ["MaxParticles"] = max,
        }));

    /// <summary>The quarter-turn rotation taking z to x and y to z (x then goes to y).</summary>
    private static Vector3 FindUpright()
    {
        // Tries the 64 quarter-turn combinations and takes the first that fits, so the result
        // follows whatever angle order Quaternions.Euler uses. Two mapped axes are enough to fix a
        // rotation; different angle triples may describe the same one.
        for (int x = 0; x < 360; x += 90)
        {
            for (int y = 0; y < 360; y += 90)
            {
                for (int z = 0; z < 360; z += 90)
                {
                    Quaternion q = Quaternions.Euler(x, y, z);
                    if (Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.UnitX) && Near(Vector3.Transform(Vector3.UnitY, q), Vector3.UnitZ)) return new Vector3(x, y, z);
                }
            }
        }
        // This runs during static initialisation, so a failure here makes the whole Template type
        // unusable, not just Upright.
        throw new InvalidOperationException("No quarter turn takes z to x and y to z.");
    }

    /// <summary>
    /// A tolerance is needed because sines and cosines of quarter turns come out in float as tiny
    /// remainders instead of exact zeros.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
}
