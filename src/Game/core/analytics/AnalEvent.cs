/*
 * Gathers named parameters that AnalyticsLoader.Send copies to the analytics service and then
 * clears through Reset. The Add overloads all end in Set, which refreshes the user's identity and
 * the local time, stores the value and returns the same event for chaining. When Send does not
 * record, the parameters stay and later ones join or overwrite them.
 */
namespace Tarnvel;

/// <summary>One usage event with typed parameters; every Add also stamps who and when.</summary>
public class AnalEvent
{
    private readonly Dictionary<string, object?> parameters = new(StringComparer.Ordinal);

    public AnalEvent(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>
    /// A live view, not a snapshot: Reset empties it too, so Send copies it first.
    /// </summary>
    public IReadOnlyDictionary<string, object?> Parameters => parameters;

    public AnalEvent Add(string name, string value) => Set(name, value);
    public AnalEvent Add(string name, int value) => Set(name, value);
    public AnalEvent Add(string name, bool value) => Set(name, value);
    public AnalEvent Add(string name, float value) => Set(name, value);
    public AnalEvent Add(string name, double value) => Set(name, value);
    public AnalEvent Add(string name, long value) => Set(name, value);
    public AnalEvent Add(string name, DateTime value) => Set(name, value);

    /// <summary>Any other value travels as its compact JSON text.</summary>
    public AnalEvent Add<T>(string name, T value) => Set(name, MyJson.TrySerialize(value));

    private AnalEvent Set(string name, object? value)
    {
        string id = string.IsNullOrEmpty(LoginData.userId) ? PlayerSettings.id : LoginData.userId;
        parameters["user_id"] = id;
        // An id that is empty or not a 32-bit integer is stamped as 0.
        parameters["user_id_int"] = int.TryParse(id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
        parameters["user_name"] = string.IsNullOrEmpty(LoginData.userName) ? PlayerSettings.user : LoginData.userName;
        parameters["last_tick"] = DateTime.Now;
        // Written last, so a caller's value replaces a stamp of the same name until the next Add.
        parameters[name] = value;
        return this;
    }

    /// <summary>Clears the parameters after the event was recorded.</summary>
    public void Reset() => parameters.Clear();
}
