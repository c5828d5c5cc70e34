using System.Globalization;
using System.Text;
using Corvanth.Engine;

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

    /// <summary>
    /// The state text the template makes now: each entry's value joined by "_". A reader that closes
    /// every field with "_" gets that form from a last entry whose data is empty.
    /// </summary>
    public override string ToString() => ToString(PlayerSettings.id, PlayerSettings.friendHash);

    /// <summary>The state text made for a given player: the host makes a placed object's state for the player who placed it.</summary>
    public string ToString(string playerId, string friendHash)
    {
        if (states is null || states.Length == 0) return "";
        var text = new StringBuilder();
        foreach (StateData? entry in states)
        {
            text.Append('_');
            if (entry is null) continue;
            string? value = entry.type switch
            {
                StateType.PlayerId => playerId,
                StateType.FriendHash => friendHash,
                StateType.Epoch => Epoch.getSeconds().ToString(CultureInfo.InvariantCulture),
                StateType.RandomAmmo => RandomRounds(entry.data),
                _ => entry.data,
            };
            if (entry.sneak) value = Sneaky.sneak(value);
            text.Append(value);
        }
        return text.ToString(1, text.Length - 1);
    }

    /// <summary>
    /// Four times in five a round count from 1 to the entry's number, else the number itself (a full
    /// load). Data that is no count of at least one round stays as written.
    /// </summary>
    private static string? RandomRounds(string? data)
    {
        if (!int.TryParse(data?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int max) || max < 1) return data;
        if (GameRandom.Value > 0.8f) return data;
        return (GameRandom.Range(0, max) + 1).ToString(CultureInfo.InvariantCulture);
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
