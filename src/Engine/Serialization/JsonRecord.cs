using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Corvanth.Engine;

/// <summary>
/// The engine's plain-record serialiser: public fields and [SerializeField] fields (no properties),
/// compact text, invariant numbers; vectors as {"x","y","z"(,"w")}, colours as {"r","g","b","a"}.
/// Members missing from the text keep the record's defaults. Throws on malformed text; callers that
/// must not fail wrap it.
/// </summary>
public static class JsonRecord
{
    private sealed class FieldsOnlyResolver : DefaultContractResolver
    {
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            // Base-class fields first, each class in declaration order.
            var chain = new List<Type>();
            for (Type? t = objectType; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var members = new List<MemberInfo>();
            foreach (Type t in chain)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) members.Add(f);
                }
            }
            return members;
        }

        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            JsonProperty property = base.CreateProperty(member, memberSerialization);
            property.Readable = true;
            property.Writable = true;
            return property;
        }
    }

    private sealed class VectorObjectConverter : JsonConverter
    {
        public override bool CanConvert(Type t) =>
            t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            writer.WriteStartObject();
            void W(string n, float v)
            {
                writer.WritePropertyName(n);
                writer.WriteValue(v);
            }
            switch (value)
            {
                case Vector2 v2: W("x", v2.X); W("y", v2.Y); break;
                case Vector3 v3: W("x", v3.X); W("y", v3.Y); W("z", v3.Z); break;
                case Vector4 v4: W("x", v4.X); W("y", v4.Y); W("z", v4.Z); W("w", v4.W); break;
                case Quaternion q: W("x", q.X); W("y", q.Y); W("z", q.Z); W("w", q.W); break;
                case Color c: W("r", c.R); W("g", c.G); W("b", c.B); W("a", c.A); break;
            }
            writer.WriteEndObject();
        }

        public override object ReadJson(JsonReader reader, Type t, object? existing, JsonSerializer serializer)
        {
            var obj = Newtonsoft.Json.Linq.JObject.Load(reader);
            float F(string n) => obj.TryGetValue(n, out var token) ? token.ToObject<float>() : 0f;
            if (t == typeof(Vector2)) return new Vector2(F("x"), F("y"));
            if (t == typeof(Vector3)) return new Vector3(F("x"), F("y"), F("z"));
            if (t == typeof(Vector4)) return new Vector4(F("x"), F("y"), F("z"), F("w"));
            if (t == typeof(Quaternion)) return new Quaternion(F("x"), F("y"), F("z"), obj.ContainsKey("w") ? F("w") : 1f);
            return new Color(F("r"), F("g"), F("b"), obj.ContainsKey("a") ? F("a") : 1f);
        }
    }

    public static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = new FieldsOnlyResolver(),
        Culture = CultureInfo.InvariantCulture,
        Converters = [new VectorObjectConverter()],
        Formatting = Formatting.None,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 64,
    };

    public static readonly JsonSerializerSettings IndentedSettings = new()
    {
        ContractResolver = Settings.ContractResolver,
        Culture = CultureInfo.InvariantCulture,
        Converters = Settings.Converters,
        Formatting = Formatting.Indented,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 64,
    };

    public static string Serialize(object? record, bool indented = false) =>
        JsonConvert.SerializeObject(record, indented ? IndentedSettings : Settings);

    public static T? Deserialize<T>(string text) => JsonConvert.DeserializeObject<T>(text, Settings);

    private static readonly JsonSerializer LimitedSerializer = CreateLimitedSerializer();

    private static JsonSerializer CreateLimitedSerializer()
    {
        var serializer = JsonSerializer.Create(Settings);
        // The depth is the reader's bound; the serialiser would otherwise put its own in its place.
        serializer.MaxDepth = null;
        serializer.CheckAdditionalContent = true;
        return serializer;
    }

    /// <summary>
    /// The record read from a text that must keep within <paramref name="limits"/>: one past them is
    /// refused (a <see cref="JsonReaderException"/>) before more of it is built.
    /// </summary>
    public static T? Deserialize<T>(string text, JsonLimits limits)
    {
        using var reader = new LimitedJsonReader(text, limits);
        return LimitedSerializer.Deserialize<T>(reader);
    }

    /// <summary>The object tree of a text that must keep within <paramref name="limits"/>; throws when it is no JSON object or goes past them.</summary>
    public static Newtonsoft.Json.Linq.JObject ParseObject(string text, JsonLimits limits)
    {
        using var reader = new LimitedJsonReader(text, limits);
        var parsed = Newtonsoft.Json.Linq.JObject.Load(reader);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("Additional text found in the JSON after its object.");
        }
        return parsed;
    }

    public static object? Deserialize(string text, Type type) => JsonConvert.DeserializeObject(text, type, Settings);

    /// <summary>Overwrites the fields of an existing record with those present in the text.</summary>
    public static void Populate(string text, object target) => JsonConvert.PopulateObject(text, target, Settings);
}
