using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VyxScriptUtils;

/// <summary>
/// A JSON object for scripts, through the JSON library's object model. Numbers come back as the library
/// reads them (64-bit integers or doubles). A missing member, a member that does not convert, or a
/// wrapper without an object is an error that ends the script's run.
/// </summary>
public class JsonWrapper
{
    public JObject? jObj;

    /// <summary>An empty object.</summary>
    public JsonWrapper()
    {
        jObj = [];
    }

    /// <summary>The text parsed as a JSON object; any other text is an error.</summary>
    public JsonWrapper(string serialized)
    {
        jObj = JObject.Parse(serialized);
    }

    public JsonWrapper(JObject? j)
    {
        jObj = j;
    }

    /// <summary>The object as indented JSON; "" without an object.</summary>
    public override string ToString() => jObj?.ToString(Formatting.Indented) ?? "";

    /// <summary>The member as a plain value: an object wrapped anew, JSON null as null, an array as the library's array.</summary>
    public object? Get(string n) => Plain(Member(n));

    /// <summary>A new wrapper over the member when it is an object; otherwise a wrapper without an object.</summary>
    public JsonWrapper GetChild(string n) => new(Object()[n] as JObject);

    /// <summary>The member's elements as plain values, each object in it wrapped anew.</summary>
    public object?[] GetArray(string n)
    {
        if (Member(n) is not JArray array) throw new InvalidCastException($"The JSON member \"{n}\" is not an array");
        var values = new object?[array.Count];
        for (int i = 0; i < values.Length; i++) values[i] = Plain(array[i]);
        return values;
    }

    public int GetInt(string n) => (int)Member(n);

    public long GetLong(string n) => (long)Member(n);

    public float GetFloat(string n) => (float)Member(n);

    public double GetDouble(string n) => (double)Member(n);

    public string? GetString(string n) => (string?)Member(n);

    public bool GetBool(string n) => (bool)Member(n);

    public int[] GetIntArray(string n) => ArrayOf<int>(n);

    public long[] GetLongArray(string n) => ArrayOf<long>(n);

    public float[] GetFloatArray(string n) => ArrayOf<float>(n);

    public double[] GetDoubleArray(string n) => ArrayOf<double>(n);

    public string?[] GetStringArray(string n) => ArrayOf<string?>(n);

    public bool[] GetBoolArray(string n) => ArrayOf<bool>(n);

    /// <summary>Stores the value (as JSON) under the name, adding the member when absent.</summary>
    public void Set(string n, object? v) => Object()[n] = ToToken(v);

    /// <summary>Adds a member; an error when one of that name exists.</summary>
    public void Add(string n, object? v) => Object().Add(n, ToToken(v));

    public bool ContainsKey(string n) => Object().ContainsKey(n);

    /// <summary>True when a member was removed.</summary>
    public bool Remove(string n) => Object().Remove(n);

    public void RemoveAll() => Object().RemoveAll();

    public int Count() => Object().Count;

    public bool HasValues() => Object().HasValues;

    /// <summary>The object as an instance of <paramref name="t"/>.</summary>
    public object? Deserialize(Type t) => Object().ToObject(ScriptTypeNames.Require(t), ScriptJson.Serializer);

    /// <summary>The object as an instance of the type of that full name; an unknown name, or one scripts may not use, is an error.</summary>
    public object? DeserializeName(string typeName) =>
        Deserialize(ScriptTypeNames.ByFullName(typeName) ?? throw new TypeLoadException("Type not found: " + typeName));

    /// <summary>The object as an instance of the runtime type of the sample.</summary>
    public object? DeserializeRef(object reference) => Deserialize(reference.GetType());

    private JObject Object() => jObj ?? throw new InvalidOperationException("The JSON wrapper holds no object");

    private JToken Member(string n) =>
        Object().TryGetValue(n, out var token) ? token : throw new KeyNotFoundException($"The JSON object has no member \"{n}\"");

    private T[] ArrayOf<T>(string n)
    {
        if (Member(n) is not JArray array) throw new InvalidCastException($"The JSON member \"{n}\" is not an array");
        var values = new T[array.Count];
        for (int i = 0; i < values.Length; i++) values[i] = array[i].ToObject<T>(ScriptJson.Serializer)!;
        return values;
    }

    private static object? Plain(JToken token) => token switch
    {
        JObject child => new JsonWrapper(child),
        JValue { Type: JTokenType.Null or JTokenType.Undefined } => null,
        JValue value => value.Value,
        _ => token,
    };

    // A wrapper stands for its object; everything else goes through the library (under the denylist).
    private static JToken ToToken(object? v) => v switch
    {
        null => JValue.CreateNull(),
        JToken token => token,
        JsonWrapper wrapper => (JToken?)wrapper.jObj ?? JValue.CreateNull(),
        _ => JToken.FromObject(v, ScriptJson.Serializer),
    };
}
