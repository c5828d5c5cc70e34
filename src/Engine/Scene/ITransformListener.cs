namespace Corvanth.Engine;

/// <summary>Engine parts that follow a transform (physics) without polling it every frame.</summary>
internal interface ITransformListener
{
    /// <summary>The transform's world pose may have changed; called before the new pose is computed.</summary>
    void TransformChanged();
}
