using System.Numerics;

namespace Corvanth.ItemContent;

/// <summary>One primitive piece of a model: a unit built-in mesh scaled, turned (Euler degrees) and placed in the model's space.</summary>
internal sealed record Part(string Primitive, string Material, Vector3 At, Vector3 Size, Vector3 Rotation);

/// <summary>
/// An item's model in metres: x right, y up, z forward (a gun's muzzle points along +z). The same
/// pieces make the view model, the world model, the dropped item and the icon; named nodes are the
/// empty points held items look up (attachment points, the aim point, a bow's string).
/// </summary>
internal sealed class Model
{
    public readonly List<Part> Parts = [];
    public readonly List<(string Name, Vector3 At, string? Parent)> Nodes = [];

    public Model Box(string material, Vector3 at, Vector3 size, Vector3 rotation = default)
    {
        Parts.Add(new Part("Cube", material, at, size, rotation));
        return this;
    }

    /// <summary>A cylinder of the given diameter and length along an axis ('x', 'y' or 'z'), turned further by <paramref name="tilt"/>.</summary>
    public Model Rod(string material, Vector3 at, float diameter, float length, char axis = 'z', Vector3 tilt = default)
    {
        // The built-in cylinder stands along y and is two units tall.
        Vector3 turn = axis switch { 'z' => new Vector3(90f, 0f, 0f), 'x' => new Vector3(0f, 0f, 90f), _ => Vector3.Zero };
        Parts.Add(new Part("Cylinder", material, at, new Vector3(diameter, length * 0.5f, diameter), turn + tilt));
        return this;
    }

    public Model Ball(string material, Vector3 at, Vector3 size)
    {
        Parts.Add(new Part("Sphere", material, at, size, Vector3.Zero));
        return this;
    }

    public Model Node(string name, Vector3 at, string? parent = null)
    {
        Nodes.Add((name, at, parent));
        return this;
    }

    public Model Add(Model other, Vector3 offset)
    {
        foreach (Part p in other.Parts) Parts.Add(p with { At = p.At + offset });
        foreach (var n in other.Nodes) Nodes.Add((n.Name, n.At + offset, n.Parent));
        return this;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
