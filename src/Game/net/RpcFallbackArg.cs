namespace Tarnvel;

/// <summary>
/// A received argument of a type without its own tag: the sender's JSON text and the type name it
/// gave. The receiver turns the JSON into the declared parameter type of the method it calls; the
/// type name is never used to create anything.
/// </summary>
public sealed class RpcFallbackArg
{
    public RpcFallbackArg(string json, string typeName)
    {
        Json = json;
        TypeName = typeName;
    }

    public string Json { get; }

    public string TypeName { get; }

    public override string ToString() => Json;
}
