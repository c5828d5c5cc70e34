/*
 * Holds the shared Newtonsoft settings and a serializer built from them, with one converter for
 * the vector, rotation, colour and rectangle types. On reading, the converter loads the value as a
 * token, Floats flattens an array or object into a list of numbers, and the branch for the target
 * type builds the result from that list. On writing, each of these types becomes a plain array, in
 * the component order that reading expects.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Engine;

/// <summary>
/// The engine's JSON settings: vectors as [x, y, z] arrays (objects with x/y/z are read too),
/// rotations as Euler degrees [x, y, z] or a quaternion {x, y, z, w}, colours as "#RRGGBB(AA)" or
/// [r, g, b, a], enums by name. Numbers in the invariant culture.
/// </summary>
public static class EngineJson
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        Culture = CultureInfo.InvariantCulture,
        Converters = [new VectorConverter(), new Newtonsoft.Json.Converters.StringEnumConverter()],
        NullValueHandling = NullValueHandling.Include,
        FloatParseHandling = FloatParseHandling.Double,
    };

    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stay below Settings, or
    /// Create would be passed null. The values are copied here; later changes to Settings don't
    /// reach this serializer.
    /// </summary>
    public static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    private sealed class VectorConverter : JsonConverter
    {
        /// <summary>
        /// A type added here also needs a branch in ReadJson, which otherwise builds a Vector4, and
        /// a case in WriteJson, which otherwise writes an empty array.
        /// </summary>
        public override bool CanConvert(Type t) =>
            t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) ||
            t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect);

        public override object ReadJson(JsonReader reader, Type t, object? existing, JsonSerializer serializer)
        {
            JToken token = JToken.Load(reader);
            if (t == typeof(Color) || t == typeof(Color32))
            {
                Color color = Color.White;
                if (token.Type == JTokenType.String)
                {
                    if (!Color.TryParseHtml((string?)token, out color)) throw new JsonSerializationException($"'{token}' is not a colour.");
                }
                else
                {
                    // Red, green and blue must be present here, as they are indexed directly; only
                    // alpha may be left out, and then means opaque.
                    float[] c = Floats(token, "r", "g", "b", "a");
                    color = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
                    // A red, green or blue above 1 marks the values as bytes: [255, 128, 0] gives
                    // (255, 128, 0, 255). Otherwise they are fractions, so [1, 0.5, 0] goes
                    // through ToColor32 below.
                    if (t == typeof(Color32) && (c[0] > 1f || c[1] > 1f || c[2] > 1f))
                        return new Color32((byte)c[0], (byte)c[1], (byte)c[2], c.Length > 3 ? (byte)c[3] : (byte)255);
                }
                return t == typeof(Color32) ? color.ToColor32() : color;
            }
            if (t == typeof(Quaternion))
            {
                float[] q = Floats(token, "x", "y", "z", "w");
                // Only an object with all four components is a raw quaternion. An array is read as
                // Euler degrees whatever its length, and so is an object without w: [0, 90, 0] and
                // {x: 0, y: 90, z: 0} give the same rotation.
                return q.Length >= 4 && token.Type == JTokenType.Object ? new Quaternion(q[0], q[1], q[2], q[3]) : Quaternions.Euler(Get(q, 0), Get(q, 1), Get(q, 2));
            }
            if (t == typeof(Rect))
            {
                float[] r = Floats(token, "x", "y", "width", "height");
                return new Rect(Get(r, 0), Get(r, 1), Get(r, 2), Get(r, 3));
            }
            float[] v = Floats(token, "x", "y", "z", "w");
            if (t == typeof(Vector2)) return new Vector2(Get(v, 0), Get(v, 1));
            if (t == typeof(Vector3)) return new Vector3(Get(v, 0), Get(v, 1), Get(v, 2));
            return new Vector4(Get(v, 0), Get(v, 1), Get(v, 2), Get(v, 3));
        }

        /// <summary>
        /// Fills missing trailing components with 0, so [1, 2] read as a Vector3 is (1, 2, 0).
        /// </summary>
        private static float Get(float[] values, int i) => i < values.Length ? values[i] : 0f;

        /// <summary>
        /// Array items are taken in their own order and number, while object members are looked up
        /// by name, ignoring case, in the order of the names given. Other tokens, such as a bare
        /// number or null, throw.
        /// </summary>
        private static float[] Floats(JToken token, params string[] names)
        {
            if (token is JArray array) return array.Select(x => x.Value<float>()).ToArray();
            if (token is JObject obj)
            {
                var list = new List<float>();
                foreach (string n in names)
                {
                    // Stops at the first missing name, because callers go by position: skipping a
                    // gap would put a later value in the wrong slot. {x: 1, z: 3} yields just [1].
                    if (obj.TryGetValue(n, StringComparison.OrdinalIgnoreCase, out JToken? value)) list.Add(value.Value<float>());
                    else break;
                }
                return list.ToArray();
            }
            throw new JsonSerializationException($"Expected an array or object, got {token.Type}.");
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            writer.WriteStartArray();
            switch (value)
            {
                case Vector2 v2: writer.WriteValue(v2.X); writer.WriteValue(v2.Y); break;
                case Vector3 v3: writer.WriteValue(v3.X); writer.WriteValue(v3.Y); writer.WriteValue(v3.Z); break;
                case Vector4 v4: writer.WriteValue(v4.X); writer.WriteValue(v4.Y); writer.WriteValue(v4.Z); writer.WriteValue(v4.W); break;
                // Written as three Euler angles, because ReadJson takes arrays as degrees; four
                // raw components in an array would come back as a different rotation.
                case Quaternion q:
                    Vector3 e = Quaternions.ToEuler(q);
                    writer.WriteValue(e.X); writer.WriteValue(e.Y); writer.WriteValue(e.Z);
                    break;
                case Color c: writer.WriteValue(c.R); writer.WriteValue(c.G); writer.WriteValue(c.B); writer.WriteValue(c.A); break;
                case Color32 c32: writer.WriteValue(c32.R); writer.WriteValue(c32.G); writer.WriteValue(c32.B); writer.WriteValue(c32.A); break;
                case Rect r: writer.WriteValue(r.X); writer.WriteValue(r.Y); writer.WriteValue(r.Width); writer.WriteValue(r.Height); break;
            }
            writer.WriteEndArray();
        }
    }
}
