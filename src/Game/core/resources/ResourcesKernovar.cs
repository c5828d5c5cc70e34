using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The template folders of placeable world objects, by category, under "Prefabs/".</summary>
public static class ResourcesKernovar
{
    public const string TemplateRoot = "Prefabs/";

    public static readonly List<ResourcesPath> resourcesPaths =
    [
        new("Buildings", TemplateRoot + "buildings"),
        new("Props", TemplateRoot + "props"),
        new("Details", TemplateRoot + "details"),
        new("Environment", TemplateRoot + "environment"),
        new("Generators", TemplateRoot + "generators"),
        new("Primitives", TemplateRoot + "primitives"),
        new("Nodes", TemplateRoot + "nodes"),
        new("Executors", TemplateRoot + "logic/executors"),
        new("Functions", TemplateRoot + "logic/functions"),
    ];

    /// <summary>The template of that name from the first category folder holding one, with that category.</summary>
    public static GameObject? FindPrefab(string name, out ResourcesPath resPath)
    {
        foreach (ResourcesPath candidate in resourcesPaths)
        {
            GameObject? template = Resources.Load<GameObject>(candidate.Path + "/" + name);
            if (template is null) continue;
            resPath = candidate;
            return template;
        }
        resPath = new ResourcesPath();
        return null;
    }
}
