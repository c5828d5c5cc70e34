using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A socket of a building piece: the child that carries its collider and what may attach there.</summary>
[Serializable]
public class BuildingComponent
{
    /// <summary>A child name, or a slash-separated path under the piece.</summary>
    public string key = "";
    public BuildingSupport[] supports = [];
    public GameObject? component;
}
