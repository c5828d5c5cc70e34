using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace VyxScriptUtils;

/// <summary>
/// The JSON library as the script library uses it: standard members and formats, no type names read
/// from the text, and no value of a type the denylist keeps from scripts made or read, at any depth.
/// Type values are never read from text either: that would be a lookup by name of any type.
/// </summary>
internal static class ScriptJson
{
    private sealed class DenylistResolver : DefaultContractResolver
    {
        // Asked for every value the serializer makes or reads; the denylist is live, so ask it every time.
        public override JsonContract ResolveContract(Type type)
        {
            if (typeof(Type).IsAssignableFrom(type)) throw VyxScript.ScriptEngine.NotAllowed(type);
            ScriptTypeNames.Require(type);
            return base.ResolveContract(type);
        }
    }

    internal static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new DenylistResolver(),
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        Culture = CultureInfo.InvariantCulture,
        MaxDepth = 64,
    });
}
