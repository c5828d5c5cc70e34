namespace Tarnvel;

/// <summary>The stored children of a prop generator, as the compact JSON of a <see cref="SceneObjects"/> record.</summary>
[Serializable]
public class ChildrenObject
{
    public string output = "";
}
