using System.Numerics;
using Corvanth.ContentKit;
using Corvanth.Engine;

namespace Corvanth.CreatureContent;

/// <summary>A bone: its parent (-1 for none) and where it sits on the parent at rest.</summary>
internal readonly record struct Bone(string Name, int Parent, Vector3 Offset);

/// <summary>
/// A part carried by a bone: centre and size in the bone's space, a palette cell for its colour, an
/// optional tilt, and its unit shape (a bevelled box, see <see cref="RoundedBox"/>, unless a
/// <see cref="LoftedPart"/> is given) scaled to the size.
/// </summary>
internal readonly record struct Box(int Bone, Vector3 Center, Vector3 Size, int Cell, Vector3 Tilt = default, Mesh? Shape = null);

/// <summary>A pose: an Euler rotation (degrees) per bone, and a shift of the whole body.</summary>
internal sealed class Pose(int bones)
{
    public readonly Vector3[] Rotations = new Vector3[bones];
    public Vector3 Shift;

    public Pose Rotate(int bone, float x, float y = 0f, float z = 0f)
    {
        Rotations[bone] += new Vector3(x, y, z);
        return this;
    }
}

/// <summary>
/// A body of parts on a skeleton, posed by forward kinematics: the mesh (its parts at rest, each
/// coloured from one cell of a palette row) and, for each clip, the vertex positions of each frame.
/// </summary>
internal sealed class Rig(Bone[] bones, Box[] boxes, int paletteCells)
{
    private static readonly Mesh Cube = RoundedBox.Build();

    public int BoneCount => bones.Length;

    public int VertexCount { get; } = boxes.Sum(b => (b.Shape ?? Cube).VertexCount);

    public Pose NewPose() => new(bones.Length);

    /// <summary>The vertices of every box in a pose, in box order.</summary>
    public Vector3[] Posed(Pose pose, Vector3[]? normals = null)
    {
        var rotation = new Quaternion[bones.Length];
        var position = new Vector3[bones.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            Quaternion local = Quaternions.Euler(pose.Rotations[b]);
            if (bones[b].Parent < 0)
            {
                rotation[b] = local;
                position[b] = bones[b].Offset + pose.Shift;
            }
            else
            {
                int p = bones[b].Parent;
                rotation[b] = Quaternion.Normalize(rotation[p] * local);
                position[b] = position[p] + Vector3.Transform(bones[b].Offset, rotation[p]);
            }
        }
        var result = new Vector3[VertexCount];
        int at = 0;
        foreach (Box box in boxes)
        {
            Mesh shape = box.Shape ?? Cube;
            Vector3[] cubeVertices = shape.Vertices, cubeNormals = shape.Normals;
            Quaternion tilt = Quaternions.Euler(box.Tilt);
            Quaternion r = rotation[box.Bone];
            for (int i = 0; i < cubeVertices.Length; i++)
            {
                Vector3 local = box.Center + Vector3.Transform(cubeVertices[i] * box.Size, tilt);
                result[at] = position[box.Bone] + Vector3.Transform(local, r);
                // A stretched part's normals lean against the stretch, so its rounded sides stay lit as they face.
                if (normals is not null) normals[at] = Vector3.Normalize(Vector3.Transform(Vector3.Transform(Vector3.Normalize(cubeNormals[i] / box.Size), tilt), r));
                at++;
            }
        }
        return result;
    }

    /// <summary>The mesh at a pose: every vertex's texture coordinate is the centre of its box's palette cell, half-way up the skin.</summary>
    public Mesh Mesh(string name, Pose rest)
    {
        var normals = new Vector3[VertexCount];
        Vector3[] vertices = Posed(rest, normals);
        var uv = new Vector2[VertexCount];
        var triangles = new List<int>();
        int at = 0;
        foreach (Box box in boxes)
        {
            Mesh shape = box.Shape ?? Cube;
            Vector2 cell = PaletteStrip.Uv(box.Cell, paletteCells);
            foreach (int t in shape.Triangles) triangles.Add(at + t);
            for (int i = 0; i < shape.VertexCount; i++) uv[at + i] = cell;
            at += shape.VertexCount;
        }
        var mesh = new Mesh(name) { Vertices = vertices, Triangles = triangles.ToArray() };
        mesh.Uv = uv;
        mesh.Normals = normals;
        return mesh;
    }

    /// <summary>Every clip's frames: <c>[clip][frame][vertex]</c>, frame f of n posed at phase f / n.</summary>
    public Vector3[][][] Bake(IReadOnlyList<Func<float, Pose>> clips, int frames)
    {
        var slices = new Vector3[clips.Count][][];
        for (int c = 0; c < clips.Count; c++)
        {
            slices[c] = new Vector3[frames][];
            for (int f = 0; f < frames; f++) slices[c][f] = Posed(clips[c]((float)f / frames));
        }
        return slices;
    }
}
