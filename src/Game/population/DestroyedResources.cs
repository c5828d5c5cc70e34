namespace Tarnvel;

/// <summary>The felled trees and rocks of the session by node index, in the order they fell; a joining peer receives it.</summary>
[Serializable]
public class DestroyedResources
{
    public List<int> resources = [];
}
