namespace Tarnvel;

/// <summary>A category of placeable world objects and its template folder.</summary>
public class ResourcesPath
{
    public string Name = "";
    public string Path = "";

    public ResourcesPath()
    {
    }

    public ResourcesPath(string name, string path)
    {
        Name = name;
        Path = path;
    }
}
