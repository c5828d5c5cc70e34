/*
 * Builds fixed scenes from constants alone, so repeated runs draw the same thing. Build fills the
 * item list and the camera points for one shape; Instantiate then turns that finished data into
 * engine objects and returns the camera, while a program without the engine can read the same
 * properties directly. Within a shape all items share one Mesh, so the load comes from item count,
 * triangles or covered pixels, not from distinct meshes. Instantiate also writes the static
 * RenderSettings, which outlast the call.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Benchmarks.Rendering;

/// <summary>The shapes of scene the engine-against-Raylib benchmark draws.</summary>
public enum SceneShape
{
    /// <summary>2 500 small boxes in a grid seen from above: draw submission.</summary>
    ManyDraws,
    /// <summary>Six spheres of about 100 000 triangles each: vertex work.</summary>
    FewDenseMeshes,
    /// <summary>A floor, three walls and a few boxes close to the eye covering every pixel: pixel work.</summary>
    FillingTheScreen,
}

/// <summary>
/// One scene as plain data, so the engine and the bare Raylib program draw exactly the same meshes,
/// placements, colours and camera.
/// </summary>
internal sealed class MeshScene
{
    /// <summary>
    /// Model follows the System.Numerics row-vector convention: products apply left to right and
    /// the translation sits in the fourth row.
    /// </summary>
    public readonly record struct Item(Mesh Mesh, Matrix4x4 Model, Color Color);

    public List<Item> Items { get; } = [];
    public Vector3 Eye { get; private set; }
    public Vector3 Target { get; private set; }
    public Vector3 SunEuler { get; } = new(50f, 20f, 0f);
    public Color Ambient { get; } = new(0.35f, 0.35f, 0.4f);
    public Color Background { get; } = new(0.1f, 0.1f, 0.3f);

    private static readonly Color[] Palette =
    [
        new(0.9f, 0.2f, 0.2f), new(0.2f, 0.8f, 0.3f), new(0.3f, 0.4f, 0.9f), new(0.8f, 0.8f, 0.3f),
    ];

    public static MeshScene Build(SceneShape shape)
    {
        var scene = new MeshScene();
        switch (shape)
        {
            case SceneShape.ManyDraws:
            {
                Mesh box = PrimitiveMeshes.Box(Vector3.One);
                for (int z = 0; z < 50; z++)
                {
                    for (int x = 0; x < 50; x++)
                    {
                        // Rotation comes first in the product, so each box turns about its own
                        // origin before moving to its cell. The yaw is in radians: x = 1, z = 2
                        // gives 13 * 0.1 = 1.3. Cells lie 2 apart from -49 to 49 on both axes,
                        // which centres the grid on the origin.
                        Matrix4x4 model = Matrix4x4.CreateRotationY((x * 7 + z * 3) * 0.1f) * Matrix4x4.CreateTranslation(x * 2f - 49f, 0.5f, z * 2f - 49f);
                        scene.Items.Add(new Item(box, model, Palette[(x + z) % Palette.Length]));
                    }
                }
                scene.Eye = new Vector3(0f, 70f, -62f);
                scene.Target = new Vector3(0f, 0f, 2f);
                break;
            }
            case SceneShape.FewDenseMeshes:
            {
                Mesh sphere = PrimitiveMeshes.Sphere(1f, 256, 200);
                for (int i = 0; i < 6; i++)
                {
                    // Integer division makes two rows of three: x is -2.6, 0 or 2.6 and y is 1 or
                    // 3.4. Their middle height, 2.2, is the height of both Eye and Target below.
                    Matrix4x4 model = Matrix4x4.CreateTranslation((i % 3) * 2.6f - 2.6f, (i / 3) * 2.4f + 1f, 0f);
                    scene.Items.Add(new Item(sphere, model, Palette[i % Palette.Length]));
                }
                scene.Eye = new Vector3(0f, 2.2f, -9f);
                scene.Target = new Vector3(0f, 2.2f, 0f);
                break;
            }
            // Takes FillingTheScreen and also any value outside the enum.
            default:
            {
                Mesh box = PrimitiveMeshes.Box(Vector3.One);
                // Scaling before rotating keeps the box's angles right under uneven sizes; the
                // reverse order could shear it, and Instantiate could not split such a matrix into
                // position, rotation and scale. The yaw is in radians.
                void Add(Vector3 centre, Vector3 size, Color color, float yaw = 0f) =>
                    scene.Items.Add(new Item(box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre), color));
                Add(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), new Color(0.6f, 0.6f, 0.6f));
                Add(new Vector3(0f, 3f, 6f), new Vector3(20f, 8f, 1f), Palette[2]);
                Add(new Vector3(-5f, 3f, 0f), new Vector3(1f, 8f, 20f), Palette[1]);
                Add(new Vector3(5f, 3f, 0f), new Vector3(1f, 8f, 20f), Palette[3]);
                Add(new Vector3(-1.3f, 0.5f, 1f), Vector3.One, Palette[0], 0.5f);
                Add(new Vector3(1.2f, 0.75f, 2f), new Vector3(1.5f), Palette[0], -0.3f);
                Add(new Vector3(0f, 0.4f, 0f), new Vector3(0.8f), Palette[3], 0.9f);
                scene.Eye = new Vector3(0f, 2f, -3f);
                scene.Target = new Vector3(0f, 1.4f, 2f);
                break;
            }
        }
        return scene;
    }

    /// <summary>The scene as game objects: a camera clearing to the background, the sun, one renderer per item.</summary>
    public Camera Instantiate()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        cameraObject.Transform.Position = Eye;
        // LookAt needs the position set above, as the direction runs from there to Target.
        cameraObject.Transform.LookAt(Target);
        RenderSettings.AmbientLight = Ambient;
        RenderSettings.Fog = false;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = SunEuler;
        var materials = new Dictionary<Color, Material>();
        foreach (Item item in Items)
        {
            // Items of equal colour share one material, so the 2 500 boxes of ManyDraws need only
            // four.
            if (!materials.TryGetValue(item.Color, out Material? material)) materials[item.Color] = material = new Material { Color = item.Color };
            // The engine's transforms take separate parts, so the matrix is split again; this
            // holds only while models are scale, then rotation, then translation.
            Matrix4x4.Decompose(item.Model, out Vector3 scale, out Quaternion rotation, out Vector3 position);
            var go = new GameObject(item.Mesh.Name);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.Transform.LocalScale = scale;
            go.AddComponent<MeshFilter>().Mesh = item.Mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        return camera;
    }
}
