using Corvanth.Engine;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>One placed resource: where it stands, how it is turned (Euler degrees) and its local scale.</summary>
[Serializable]
public class SpawnedResource
{
    /// <summary>The live instance; made again from the rule's template when a map loads.</summary>
    [JsonIgnore]
    public GameObject? Resource;

    public Vector3S pos;
    public Vector3S rot;
    public Vector3S scale;

    public SpawnedResource()
    {
    }

    /// <summary>Records a live instance: its world position, Euler angles and local scale.</summary>
    public SpawnedResource(GameObject instance)
    {
        Resource = instance;
        pos = instance.Transform.Position;
        rot = instance.Transform.EulerAngles;
        scale = instance.Transform.LocalScale;
    }
}
