namespace VyxScript;

/// <summary>A script method ('method Name(a, b)' ... 'mend'): its parameter names and its body lines as written.</summary>
public sealed class ScriptMethod
{
    public string Name;
    public string[] Parameters;
    public List<string> Body;

    // The body parsed once; re-checked against Body before each call, since Body is a public list.
    internal CompiledBlock? CompiledBody;

    public ScriptMethod(string name, string[] parameters, List<string> body)
    {
        Name = name;
        Parameters = parameters;
        Body = body;
    }
}
