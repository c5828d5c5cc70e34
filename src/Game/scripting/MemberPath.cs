namespace VyxScript;

/// <summary>A dotted path split once: its first segment (a variable, root member or type) and the rest.</summary>
internal sealed class MemberPath
{
    private static readonly string[] NoSegments = [];

    private MemberPath(string first, string rest)
    {
        First = first;
        Rest = rest;
        RestSegments = rest.Length == 0 ? NoSegments : rest.Split('.');
    }

    internal string First { get; }
    internal string Rest { get; }
    internal string[] RestSegments { get; }

    internal static MemberPath Parse(string path)
    {
        int dot = path.IndexOf('.');
        return dot < 0 ? new MemberPath(path, "") : new MemberPath(path[..dot], path[(dot + 1)..]);
    }
}
