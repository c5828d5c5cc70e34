using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One of a panel's templates, found by its key.</summary>
[Serializable]
public class PrefabUI
{
    public string key = "";
    public GameObject? component;
}
