namespace Tarnvel;

public enum StateType
{
    Custom = 0,
    PlayerId = 1,
    FriendHash = 2,
    Epoch = 3,
    RandomAmmo = 4,
}

/// <summary>One field of an item-state template.</summary>
[Serializable]
public class StateData
{
    public string? key;
    public StateType type;
    public string data = "";
    public bool sneak;

    public StateData()
    {
    }

    public StateData(StateType t, string d, bool s)
    {
        type = t;
        data = d;
        sneak = s;
    }
}

/// <summary>The template of a fresh item instance's state: fields joined by "_".</summary>
[Serializable]
public partial class DefaultState
{
    public StateData[] states = [];

    public DefaultState()
    {
    }

    public DefaultState(StateData[] s)
    {
        states = s;
    }

    /// <summary>The first entry with that key, or null.</summary>
    public StateData? Get(string key)
    {
        try
        {
            foreach (StateData entry in states)
            {
                if (string.Equals(entry.key, key, StringComparison.Ordinal)) return entry;
            }
        }
        catch (Exception)
        {
            // A damaged template reads as having no such entry.
        }
        return null;
    }

    /// <summary>The template that reproduces a state text: one custom entry per "_"-separated piece.</summary>
    public static DefaultState Deserialize(string serialized)
    {
        ArgumentNullException.ThrowIfNull(serialized);
        string[] pieces = serialized.Split('_');
        var states = new StateData[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) states[i] = new StateData(StateType.Custom, pieces[i], false);
        return new DefaultState(states);
    }
}
