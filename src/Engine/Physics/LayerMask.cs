using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Engine;

/// <summary>
/// A 32-bit set of layers, one bit per layer. Converts to and from int, so queries take either.
/// In templates a mask is a number or a list of layer names.
/// </summary>
[JsonConverter(typeof(LayerMaskJsonConverter))]
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value)
    {
        Value = value;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the mask holds <paramref name="layer"/> (0 to 31).</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>A mask with the bits of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames) => Layers.GetMask(layerNames);

    public static int NameToLayer(string layerName) => Layers.NameToLayer(layerName);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Reads a mask from a number or from a list of layer names; writes the number.</summary>
internal sealed class LayerMaskJsonConverter : JsonConverter<LayerMask>
{
    public override LayerMask ReadJson(JsonReader reader, Type objectType, LayerMask existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        JToken token = JToken.Load(reader);
        switch (token.Type)
        {
            case JTokenType.Integer:
                return new LayerMask(unchecked((int)token.Value<long>()));
            case JTokenType.Array:
                int mask = 0;
                foreach (JToken item in token)
                {
                    string name = item.Value<string>() ?? "";
                    int layer = Layers.NameToLayer(name);
                    if (layer >= 0) mask |= 1 << layer;
                    else Log.Warning($"Layer mask names an unknown layer '{name}'; it is left out.");
                }
                return new LayerMask(mask);
            case JTokenType.Object when token["value"] is { Type: JTokenType.Integer } value:
                return new LayerMask(unchecked((int)value.Value<long>()));
            default:
                throw new JsonSerializationException($"'{token}' is not a layer mask.");
        }
    }

    public override void WriteJson(JsonWriter writer, LayerMask value, JsonSerializer serializer) => writer.WriteValue(value.Value);
}
