using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Carries a building piece's data on its world model and binds each socket to its child when the piece is made.</summary>
public class Building : Behaviour
{
    public BuildingData? data = new();

    protected override void Awake()
    {
        if (data is null) return;
        foreach (BuildingComponent socket in data.components)
        {
            if (socket.component is not null || string.IsNullOrEmpty(socket.key)) continue;
            socket.component = Transform.Find(socket.key)?.GameObject;
        }
    }

    /// <summary>Authoring: each bound socket's key becomes its object's name, so the data keeps naming its children.</summary>
    public void OnValidate()
    {
        if (data is null) return;
        foreach (BuildingComponent socket in data.components)
        {
            if (socket.component is { } child && child) socket.key = child.Name;
        }
    }
}
