namespace Corvanth.Engine;

/// <summary>How the instances of a detail layer are drawn.</summary>
public enum DetailRenderMode
{
    /// <summary>Two crossed upright quads of the prototype texture, alpha-tested, waving in the wind.</summary>
    Grass,

    /// <summary>One upright quad of the prototype texture that turns to face the camera, waving in the wind.</summary>
    GrassBillboard,

    /// <summary>The prototype object's mesh, lit like any surface.</summary>
    VertexLit,
}
