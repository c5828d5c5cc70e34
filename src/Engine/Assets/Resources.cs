/*
 * Finds, decodes and caches content files and code-made templates under normalised path keys. Load
 * turns a path into a key, answers from the cache when it can, and otherwise lets LoadUncached
 * choose a loader by the requested type. The loaders reach files through FindFile, which looks in
 * an index of the content folder that is built on first use and kept until Refresh or Reset.
 * Templates have their own store, which is asked before the factories and the files.
 * PrefetchTemplates can parse template files ahead on workers, and LoadTemplate then takes the
 * parsed tree instead of reading the file.
 */
namespace Corvanth.Engine;

/// <summary>
/// Authored resources by path, without extension and without regard to letter case:
/// "Textures/Items/7" finds "content/textures/items/7.png". Templates are ".template.json" object
/// trees or objects registered in code; scenes are "scenes/NAME.scene.json". Loaded assets are
/// cached; templates are shared and must be instantiated, never changed.
/// </summary>
public static class Resources
{
    /// <summary>
    /// Held while the index, the cache and the two template dictionaries are changed. Loaders
    /// release it before they read, decode or build, so a slow load does not block other threads.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Maps a key to the files that share it, such as "items/7" to both "7.png" and
    /// "7.sprite.json"; null until first needed.
    /// </summary>
    private static Dictionary<string, List<string>>? index;
    /// <summary>
    /// The type is part of the key because one path can give several assets, such as a texture and
    /// the sprite made from it. A null value records that nothing was found.
    /// </summary>
    private static readonly Dictionary<(string, Type), EngineObject?> Cache = [];
    /// <summary>
    /// Holds templates registered directly, built by a factory or read from a file, under their
    /// normalised keys.
    /// </summary>
    private static readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<GameObject>> TemplateFactories = new(StringComparer.Ordinal);

    /// <summary>
    /// The order is a preference: with "7.png" and "7.jpg" side by side, FindFile returns the PNG.
    /// </summary>
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] AudioExtensions = [".wav", ".ogg", ".mp3"];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];
    internal const string TemplateExtension = ".template.json";
    internal const string SceneExtension = ".scene.json";
    internal const string SpriteExtension = ".sprite.json";
    internal const string MaterialExtension = ".material.json";
    internal const string MeshExtension = ".mesh.json";
    /// <summary>
    /// Endings that StripExtension removes whole. A new two-part extension must be added here, or
    /// its files would be indexed with the first part still in the key.
    /// </summary>
    private static readonly string[] CompoundExtensions = [TemplateExtension, SceneExtension, SpriteExtension, MaterialExtension, MeshExtension];

    /// <summary>Normalises a resource path to its lookup key: forward slashes, lower case, no leading or trailing slash.</summary>
    public static string Key(string path) => path.Replace('\\', '/').Trim('/').ToLowerInvariant();

    /// <summary>Registers a template made in code; it must be a detached object (see <see cref="GameObject.CreateTemplate"/>).</summary>
    public static void RegisterTemplate(string path, GameObject template)
    {
        // Loads hand out this very object as the shared template, so one that lives in a scene is
        // refused.
        if (template.IsLive) throw new ArgumentException("A template must not live in a scene; make it with GameObject.CreateTemplate.", nameof(template));
        lock (Gate) Templates[Key(path)] = template;
    }

    /// <summary>Registers a template that is built the first time it is asked for.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        // The factory is not run here. LoadTemplate looks for a finished template first, so one
        // already stored under the same key is used before this factory.
        lock (Gate) TemplateFactories[Key(path)] = build;
    }

    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    /// <summary>
    /// Returns the cached asset or loads it now, and gives null for an empty path, an unknown type
    /// or a missing file.
    /// </summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string key = Key(path);
        lock (Gate)
        {
            // An asset destroyed since it was cached is loaded again. A cached null is returned as
            // it is, so a missing resource is not searched for on each request; a file added later
            // is found after Refresh.
            if (Cache.TryGetValue((key, type), out EngineObject? cached) && (cached is null || !cached.IsDestroyed)) return cached;
        }
        EngineObject? loaded = LoadUncached(key, type);
        lock (Gate) Cache[(key, type)] = loaded;
        return loaded;
    }

    /// <summary>
    /// Chooses the loader by the exact type asked for, except that any component type is looked up
    /// on the template under the key. Types not listed give null.
    /// </summary>
    private static EngineObject? LoadUncached(string key, Type type)
    {
        if (type == typeof(GameObject) || type == typeof(EngineObject)) return LoadTemplate(key);
        if (typeof(Component).IsAssignableFrom(type)) return LoadTemplate(key)?.GetComponent(type);
        if (type == typeof(Texture2D) || type == typeof(Texture)) return LoadTexture(key);
        if (type == typeof(Sprite)) return LoadSprite(key);
        if (type == typeof(AudioClip)) return LoadFile(key, AudioExtensions, (bytes, name) => AudioClip.Decode(bytes, name));
        if (type == typeof(Font)) return LoadFile(key, FontExtensions, (bytes, name) => new Font(bytes, name));
        if (type == typeof(TextAsset)) return LoadFile(key, null, (bytes, name) => new TextAsset(bytes, name));
        if (type == typeof(Mesh))
        {
            // Built-in meshes come first, so a file with the same key as a primitive is not
            // reached.
            if (BuiltinMesh(key) is { } builtin) return builtin;
            string? file = FindFile(key, [MeshExtension]);
            return file is null ? null : MeshFile.Read(File.ReadAllText(file), file);
        }
        if (type == typeof(Material))
        {
            string? file = FindFile(key, [MaterialExtension]);
            return file is null ? null : TemplateReader.ReadMaterial(File.ReadAllText(file), file);
        }
        return null;
    }

    /// <summary>"builtin/cube" and the other primitive names give the shared primitive meshes.</summary>
    private static Mesh? BuiltinMesh(string key)
    {
        const string prefix = "builtin/";
        if (!key.StartsWith(prefix, StringComparison.Ordinal)) return null;
        // Parsing ignores case because the key has been lowered: "builtin/cube" must match a
        // capitalised enum name. An unknown name gives null, and the caller goes on to look for a
        // file.
        return Enum.TryParse(key[prefix.Length..], ignoreCase: true, out PrimitiveType type) ? PrimitiveMeshes.Get(type) : null;
    }

    /// <summary>
    /// Tries the stored templates, then a factory, then a template file, and stores what it made so
    /// that later loads share one object.
    /// </summary>
    private static GameObject? LoadTemplate(string key)
    {
        lock (Gate)
        {
            // A destroyed template is passed over and made again from its factory or file, where
            // there is one.
            if (Templates.TryGetValue(key, out GameObject? registered) && !registered.IsDestroyed) return registered;
        }
        Func<GameObject>? factory;
        lock (Gate) TemplateFactories.TryGetValue(key, out factory);
        if (factory is not null)
        {
            // Runs outside the lock, so other threads can use the resources while the factory
            // builds.
            GameObject built = factory();
            lock (Gate) Templates[key] = built;
            return built;
        }
        string? file = FindFile(key, [TemplateExtension]);
        if (file is null) return null;
        // TryRemove hands a prefetched tree to one caller only and frees its memory afterwards.
        // Without one the file is read and parsed here.
        GameObject? template = Prefetched.TryRemove(file, out Newtonsoft.Json.Linq.JObject? parsed)
            ? TemplateReader.ReadTemplate(parsed, file)
            : TemplateReader.ReadTemplate(File.ReadAllText(file), file);
        if (template is not null)
        {
            lock (Gate) Templates[key] = template;
        }
        return template;
    }

    /// <summary>
    /// Decodes the first image in the order of ImageExtensions; the Texture and Texture2D types
    /// both lead here.
    /// </summary>
    private static Texture2D? LoadTexture(string key) =>
        LoadFile(key, ImageExtensions, (bytes, name) => Texture2D.Decode(bytes, name));

    private static Sprite? LoadSprite(string key)
    {
        // Going through Load puts the texture in the cache, so the sprite and a direct request for
        // the Texture2D share one image.
        Texture2D? texture = (Texture2D?)Load(key, typeof(Texture2D));
        if (texture is null) return null;
        string? sidecar = FindFile(key, [SpriteExtension]);
        // The sprite file beside the image is optional; without it the sprite is made from the
        // texture alone.
        return sidecar is null ? Sprite.Create(texture) : TemplateReader.ReadSprite(File.ReadAllText(sidecar), texture, sidecar);
    }

    /// <summary>Decodes the bytes of a resource file as the asked type (asset archives share this).</summary>
    internal static EngineObject? DecodeFile(byte[] bytes, string fileName, Type type)
    {
        string lower = fileName.ToLowerInvariant();
        // A template ending is cut off first because GetFileNameWithoutExtension removes one part
        // only: "Chest.template.json" gives "chest", not "chest.template".
        string name = Path.GetFileNameWithoutExtension(lower.EndsWith(TemplateExtension, StringComparison.Ordinal) ? lower[..^TemplateExtension.Length] : lower);
        bool Has(string[] exts) => exts.Any(e => lower.EndsWith(e, StringComparison.Ordinal));
        // A request for plain EngineObject lets the file's extension decide the type, so it
        // matches the first fitting line below.
        if ((type == typeof(GameObject) || type == typeof(EngineObject)) && lower.EndsWith(TemplateExtension, StringComparison.Ordinal))
            return TemplateReader.ReadTemplate(System.Text.Encoding.UTF8.GetString(bytes), fileName);
        if ((type == typeof(Texture2D) || type == typeof(Texture) || type == typeof(EngineObject)) && Has(ImageExtensions)) return Texture2D.Decode(bytes, name);
        if (type == typeof(Sprite) && Has(ImageExtensions)) return Texture2D.Decode(bytes, name) is { } t ? Sprite.Create(t) : null;
        if ((type == typeof(AudioClip) || type == typeof(EngineObject)) && Has(AudioExtensions)) return AudioClip.Decode(bytes, name);
        if ((type == typeof(Font) || type == typeof(EngineObject)) && Has(FontExtensions)) return new Font(bytes, name);
        // Must stay last among the cases: it accepts any extension for EngineObject, and placed
        // earlier it would turn images, sounds and fonts into text assets.
        if (type == typeof(TextAsset) || type == typeof(EngineObject)) return new TextAsset(bytes, name);
        return null;
    }

    /// <summary>
    /// Reads the file behind a key and passes its bytes to the decoder, with the last part of the
    /// key as the name ("textures/items/7" gives "7"). A failed read or decode is logged and gives
    /// null, which Load then caches like a missing file.
    /// </summary>
    private static T? LoadFile<T>(string key, string[]? extensions, Func<byte[], string, T?> decode) where T : EngineObject
    {
        string? file = FindFile(key, extensions);
        if (file is null) return null;
        try
        {
            return decode(File.ReadAllBytes(file), Path.GetFileName(key));
        }
        catch (Exception e)
        {
            Log.Warning($"Could not load resource '{key}' from '{file}': {e.Message}");
            return null;
        }
    }

    /// <summary>The file behind a resource key with one of the extensions (any, for null).</summary>
    private static string? FindFile(string key, string[]? extensions)
    {
        Dictionary<string, List<string>> files = Index();
        if (!files.TryGetValue(key, out List<string>? candidates)) return null;
        // Without a list of extensions, the first candidate in path order that is not a template,
        // scene, material or mesh is taken.
        if (extensions is null)
        {
            foreach (string c in candidates)
            {
                if (!c.EndsWith(TemplateExtension, StringComparison.OrdinalIgnoreCase) && !c.EndsWith(SceneExtension, StringComparison.OrdinalIgnoreCase) &&
                    !c.EndsWith(MaterialExtension, StringComparison.OrdinalIgnoreCase) && !c.EndsWith(MeshExtension, StringComparison.OrdinalIgnoreCase))
                    return c;
            }
            return null;
        }
        // Extensions form the outer loop, so their order decides between candidates and the order
        // of the files matters only within one extension.
        foreach (string ext in extensions)
        {
            foreach (string c in candidates)
            {
                if (c.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Tells whether something is known under the path, whatever its type: a key that belongs only
    /// to a sound file counts, though loading it as a texture gives null.
    /// </summary>
    public static bool Exists(string path) => Index().ContainsKey(Key(path)) || Templates.ContainsKey(Key(path)) || TemplateFactories.ContainsKey(Key(path));

    /// <summary>Every resource of the type under a folder (and its sub-folders), in path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject
    {
        string prefix = Key(folder);
        // The slash keeps the match to whole folder names, so "items" takes in "items/7" but not
        // "items2/7". An empty folder leaves the prefix empty, which matches every key.
        if (prefix.Length > 0) prefix += "/";
        // The set sorts the keys and drops repeats, such as a template that has both a file and a
        // factory.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string key in Index().Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal)) keys.Add(key);
        }
        // Templates made in code have no file in the index, so their keys are added when the type
        // can come from a template.
        if (typeof(T) == typeof(GameObject) || typeof(Component).IsAssignableFrom(typeof(T)))
        {
            lock (Gate)
            {
                foreach (string key in Templates.Keys) if (key.StartsWith(prefix, StringComparison.Ordinal)) keys.Add(key);
                foreach (string key in TemplateFactories.Keys) if (key.StartsWith(prefix, StringComparison.Ordinal)) keys.Add(key);
            }
        }
        var results = new List<T>();
        foreach (string key in keys)
        {
            // Keys that hold nothing of this type, or whose load fails, are left out of the
            // result.
            if (Load(key, typeof(T)) is T asset) results.Add(asset);
        }
        return results.ToArray();
    }

    // Template files read and parsed ahead on worker threads, waiting for their first load on the main thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Newtonsoft.Json.Linq.JObject> Prefetched = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads and parses the template files under the folders on worker threads, in path order, so that
    /// loading one of them later only builds its objects. A file that fails to parse is left for its
    /// load to read and report as usual. The task ends when every file is parsed (nobody needs to wait for it).
    /// </summary>
    public static Task PrefetchTemplates(params string[] folders)
    {
        var files = new List<string>();
        foreach (string folder in folders)
        {
            foreach (string key in ListKeys(folder))
            {
                // Files already waiting are not parsed twice. This search runs on the calling
                // thread, and may build the index there; the workers only read and parse.
                if (FindFile(key, [TemplateExtension]) is { } file && !Prefetched.ContainsKey(file)) files.Add(file);
            }
        }
        if (files.Count == 0) return Task.CompletedTask;
        // Half the cores: the window and the main thread's loaders go on meanwhile.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        return Task.Run(() => Parallel.ForEach(files, options, file =>
        {
            try
            {
                // Valid JSON whose root is not an object is not kept, so the ordinary load deals
                // with that file.
                if (Newtonsoft.Json.Linq.JToken.Parse(File.ReadAllText(file)) is Newtonsoft.Json.Linq.JObject node) Prefetched.TryAdd(file, node);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
            {
                // Its own load reads it again and says what is wrong.
            }
        }));
    }

    /// <summary>The resource keys directly or indirectly under a folder, in path order (for loaders that report progress).</summary>
    public static string[] ListKeys(string folder)
    {
        string prefix = Key(folder);
        if (prefix.Length > 0) prefix += "/";
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        // Takes in every indexed key whatever its file type, together with the templates made in
        // code.
        foreach (string key in Index().Keys) if (key.StartsWith(prefix, StringComparison.Ordinal)) keys.Add(key);
        lock (Gate)
        {
            foreach (string key in Templates.Keys) if (key.StartsWith(prefix, StringComparison.Ordinal)) keys.Add(key);
            foreach (string key in TemplateFactories.Keys) if (key.StartsWith(prefix, StringComparison.Ordinal)) keys.Add(key);
        }
        var result = new string[keys.Count];
        keys.CopyTo(result);
        return result;
    }

    /// <summary>
    /// Lets a caller tell a missing scene file apart beforehand, since BuildSceneFromFile does
    /// nothing in that case.
    /// </summary>
    internal static bool HasSceneFile(string name) => FindFile(Key("scenes/" + name), [SceneExtension]) is not null;

    internal static void BuildSceneFromFile(string name, Scene scene)
    {
        string? file = FindFile(Key("scenes/" + name), [SceneExtension]);
        if (file is null) return;
        TemplateReader.ReadSceneInto(File.ReadAllText(file), file, scene);
    }

    /// <summary>Forgets the file index and every cached asset (after content changed on disk).</summary>
    public static void Refresh()
    {
        // Trees parsed from the former content must go too, or the next load would build from them
        // instead of the changed file.
        Prefetched.Clear();
        lock (Gate)
        {
            index = null;
            Cache.Clear();
            var codeBuilt = new List<string>();
            foreach (var kv in Templates)
            {
                // A template with a factory is dropped because the factory can make it again. One
                // registered directly has no other source, so it stays.
                if (!TemplateFactories.ContainsKey(kv.Key)) continue;
                codeBuilt.Add(kv.Key);
            }
            // The keys were gathered first so that the dictionary is not changed while it is being
            // walked.
            foreach (string key in codeBuilt) Templates.Remove(key);
        }
    }

    /// <summary>Drops templates registered in code and every cached asset (tests).</summary>
    internal static void Reset()
    {
        Prefetched.Clear();
        lock (Gate)
        {
            index = null;
            Cache.Clear();
            Templates.Clear();
            TemplateFactories.Clear();
        }
    }

    /// <summary>
    /// Returns the index, scanning the content folder on the first call. Later calls return it
    /// without taking the lock.
    /// </summary>
    private static Dictionary<string, List<string>> Index()
    {
        Dictionary<string, List<string>>? current = index;
        if (current is not null) return current;
        lock (Gate)
        {
            // Another thread may have finished the scan while this one waited for the lock.
            if (index is not null) return index;
            var built = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            string root = EnginePaths.ContentRoot;
            // Without a content folder the index is stored empty, so files added afterwards are
            // seen only once Refresh has cleared it.
            if (Directory.Exists(root))
            {
                foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                {
                    string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                    // Files under the top-level "appdata" folder, and below those whose names
                    // start with a dot, get no key and so cannot be loaded as resources.
                    if (relative.StartsWith("appdata/", StringComparison.OrdinalIgnoreCase)) continue;
                    string name = Path.GetFileName(relative);
                    if (name.StartsWith('.')) continue;
                    string key = Key(StripExtension(relative));
                    if (!built.TryGetValue(key, out List<string>? list)) built[key] = list = [];
                    list.Add(file);
                }
                // The file system promises no order, so sorting makes the choice between files
                // that share a key the same on each run.
                foreach (List<string> list in built.Values) list.Sort(StringComparer.Ordinal);
            }
            index = built;
            return built;
        }
    }

    /// <summary>
    /// Two-part endings are tried first: "items/chest.template.json" gives "items/chest", where
    /// removing the last extension alone would leave "items/chest.template".
    /// </summary>
    private static string StripExtension(string relative)
    {
        foreach (string compound in CompoundExtensions)
        {
            if (relative.EndsWith(compound, StringComparison.OrdinalIgnoreCase)) return relative[..^compound.Length];
        }
        string ext = Path.GetExtension(relative);
        return ext.Length > 0 ? relative[..^ext.Length] : relative;
    }
}
