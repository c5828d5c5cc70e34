using System.Runtime.CompilerServices;

namespace Corvanth.Engine;

/// <summary>Hooks physics into the engine when the engine assembly loads: resets, and colliders on primitives.</summary>
internal static class PhysicsModule
{
#pragma warning disable CA2255 // The engine's own start-up: physics must hear of every reset and primitive from the first one.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        EngineLoop.ResetHandlers += PhysicsWorld.Reset;
        SceneRuntime.PrimitiveCreated += AddPrimitiveCollider;
    }

    /// <summary>Cubes get a box, spheres a sphere, capsules and cylinders a capsule, planes and quads their mesh.</summary>
    private static void AddPrimitiveCollider(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                go.AddComponent<CapsuleCollider>();
                break;
            default:
                go.AddComponent<MeshCollider>();
                break;
        }
    }
}
