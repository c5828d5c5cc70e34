/*
 * Builds small GameObject scenes for the physics tests: boxes, balls, terrain and character
 * controllers, all placed by writing the transform's position. The helpers return the new object
 * or its main component, so a test can go on to add a rigidbody, a log or other settings. Hills
 * supplies the height function that Heightfield samples, and Ground is a Box placed by its top
 * face. Bottom reads a controller back after it has moved.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Physics;

using Physics = Corvanth.Engine.Physics;

/// <summary>Small worlds the physics tests stand on.</summary>
internal static class PhysicsWorlds
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The box is 1 m thick, so its centre sits half a metre below the requested top face.
    /// </summary>
    public static GameObject Ground(float top = 0f, float size = 200f) => Box("Ground", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));

    public static GameObject Ball(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    /// <summary>A heightfield with its corner at <paramref name="corner"/>, heights from a function of the sample's local x and z in metres.</summary>
    public static HeightfieldCollider Heightfield(Vector3 corner, int samples, float size, float height, Func<float, float, float> metres, int layer = 25)
    {
        var go = new GameObject("Terrain") { Layer = layer };
        go.Transform.Position = corner;
        var hf = go.AddComponent<HeightfieldCollider>();
        var heights = new float[samples * samples];
        // There is one cell fewer than samples, so 65 samples over 64 m lie 1 m apart; at least
        // two samples are needed.
        float cell = size / (samples - 1);
        for (int z = 0; z < samples; z++)
        {
            // Rows run along z. Heights are stored as fractions of the full height: 4 m in an 8 m
            // field becomes 0.5.
            for (int x = 0; x < samples; x++) heights[z * samples + x] = metres(x * cell, z * cell) / height;
        }
        hf.SetHeights(heights, samples, samples, new Vector3(size, height, size));
        return hf;
    }

    /// <summary>Rolling hills of about ±<paramref name="amplitude"/> metres around <paramref name="baseHeight"/>.</summary>
    public static Func<float, float, float> Hills(float baseHeight, float amplitude) => (x, z) =>
        baseHeight + amplitude * (0.6f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.4f * MathF.Sin(x * 0.07f + z * 0.11f));

    public static CharacterController Controller(string name, Vector3 feet)
    {
        var go = new GameObject(name) { Layer = 8 };
        go.Transform.Position = feet;
        return go.AddComponent<CharacterController>();
    }

    /// <summary>The lowest point of a controller's capsule.</summary>
    public static float Bottom(CharacterController cc) => cc.Transform.Position.Y + cc.Center.Y - cc.Height * 0.5f;
}
