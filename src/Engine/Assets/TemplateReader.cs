/*
 * Turns parsed JSON into live objects in two passes. BuildNode walks the nodes recursively,
 * creates game objects and components, and queues component fields as Pending entries; Assign then
 * writes those fields once the whole tree exists, so a reference may point to an object created
 * later. Assign finds the target through FindMember and converts the value with ReadValue, which
 * passes engine objects to ReadReference and simple values to ReadPlain. ReadSprite and
 * ReadMaterial are one-step readers that share only the parsing and conversion helpers. The
 * Members cache is the only state kept between calls.
 */
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvanth.Engine;

/// <summary>
/// Reads the JSON form of object trees, used by templates (".template.json") and scenes
/// (".scene.json"). A node is
/// <c>{"name", "active", "tag", "layer", "transform": {"position", "rotation", "scale"},
/// "components": [{"type", "enabled", "fields": {...}}], "children": [...]}</c>. A field that holds
/// an engine object is written <c>{"$ref": "Child/Path", "component": "Type"}</c> (a path inside the
/// tree; "" is its root) or <c>{"$asset": "Textures/x"}</c> (a resource). Damaged input logs and
/// reads as much as it can.
/// </summary>
internal static class TemplateReader
{
    /// <summary>
    /// A component that already exists but whose JSON fields are still to be written. Root is kept
    /// with it because reference paths start from the top of its own tree, and one list can hold
    /// entries from several trees.
    /// </summary>
    private sealed class Pending(Component component, JObject fields, GameObject root)
    {
        public readonly Component Component = component;
        public readonly JObject Fields = fields;
        public readonly GameObject Root = root;
    }

    /// <summary>
    /// Returns null when the text cannot be parsed or its top level is not an object. Broken syntax
    /// logs twice: once in Parse with the parser's message, once here.
    /// </summary>
    public static GameObject? ReadTemplate(string json, string source)
    {
        JObject? node = Parse(json, source) as JObject;
        if (node is null)
        {
            Log.Error($"Template '{source}' is not a JSON object.");
            return null;
        }
        return ReadTemplate(node, source);
    }

    /// <summary>A template from its already parsed JSON.</summary>
    public static GameObject ReadTemplate(JObject node, string source)
    {
        var pending = new List<Pending>();
        GameObject root = BuildNode(node, null, null, null, pending, source);
        // Must come after BuildNode has returned: a "$ref" is looked up in the finished tree, so a
        // component on the first child can refer to the last one.
        Assign(pending, source);
        return root;
    }

    /// <summary>
    /// Adds the objects to the given scene and returns nothing. The top level may be a bare array
    /// or an object with an "objects" array.
    /// </summary>
    public static void ReadSceneInto(string json, string source, Scene scene)
    {
        JToken? token = Parse(json, source);
        JArray? objects = token as JArray ?? (token as JObject)?["objects"] as JArray;
        if (objects is null)
        {
            Log.Error($"Scene '{source}' has no \"objects\" list.");
            return;
        }
        var pending = new List<Pending>();
        foreach (JToken item in objects)
        {
            // The null root makes every entry the root of its own tree, so a "$ref" is resolved
            // inside that entry and not across the scene. Entries that are not objects are skipped
            // without a log line.
            if (item is JObject node) BuildNode(node, scene, null, null, pending, source);
        }
        Assign(pending, source);
    }

    /// <summary>
    /// Always gives a sprite: settings that are absent take defaults, and settings that cannot be
    /// read fall back to the whole texture. For a 64x32 texture without a "rect" the region is (0,
    /// 0, 64, 32), with the pivot in the middle.
    /// </summary>
    public static Sprite ReadSprite(string json, Texture2D texture, string source)
    {
        var full = new Rect(0, 0, texture.Width, texture.Height);
        if (Parse(json, source) is not JObject obj) return Sprite.Create(texture);
        try
        {
            Rect rect = obj["rect"]?.ToObject<Rect>(EngineJson.Serializer) ?? full;
            Vector2 pivot = obj["pivot"]?.ToObject<Vector2>(EngineJson.Serializer) ?? new Vector2(0.5f, 0.5f);
            float ppu = obj["pixelsPerUnit"]?.Value<float>() ?? 100f;
            Vector4 border = obj["border"]?.ToObject<Vector4>(EngineJson.Serializer) ?? Vector4.Zero;
            // A sprite that is stretched with an opaque edge must not pick up its far side there.
            if (string.Equals(obj.Value<string>("wrap"), "clamp", StringComparison.OrdinalIgnoreCase)) texture.WrapMode = TextureWrapMode.Clamp;
            return Sprite.Create(texture, rect, pivot, ppu, border);
        }
        catch (Exception e)
        {
            Log.Warning($"Sprite settings '{source}' are damaged ({e.Message}); using the whole texture.");
            return Sprite.Create(texture);
        }
    }

    /// <summary>
    /// A material file: <c>{"shader", "color", "texture", "filter", "transparent", "scale", "offset",
    /// "floats": {}, "colors": {}, "vectors": {}, "textures": {}}</c>; "filter": "trilinear" gives the
    /// main texture smaller copies for the distance (a texture tiled over whole walls).
    /// </summary>
    public static Material? ReadMaterial(string json, string source)
    {
        // Returns a material or null, never a half-read one: an exception in any property below
        // drops the whole material, unlike a sprite, which falls back to defaults.
        if (Parse(json, source) is not JObject obj)
        {
            Log.Error($"Material '{source}' is not a JSON object.");
            return null;
        }
        try
        {
            var m = new Material(obj.Value<string>("shader") ?? Material.LitShader) { Name = Path.GetFileName(source).Replace(Resources.MaterialExtension, "") };
            if (obj["color"] is { } color) m.Color = color.ToObject<Color>(EngineJson.Serializer);
            // Has to run before the filter step, which changes the texture loaded here. The filter
            // mode is set on the texture object, not on the material, so it applies wherever that
            // same object is used.
            if (obj.Value<string>("texture") is { } texture) m.MainTexture = Resources.Load<Texture2D>(texture);
            if (string.Equals(obj.Value<string>("filter"), "trilinear", StringComparison.OrdinalIgnoreCase) && m.MainTexture is Texture2D tiled)
                tiled.FilterMode = FilterMode.Trilinear;
            if (obj["transparent"] is { } transparent) m.Transparent = transparent.Value<bool>();
            if (obj["scale"] is { } scale) m.TextureScale = scale.ToObject<Vector2>(EngineJson.Serializer);
            if (obj["offset"] is { } offset) m.TextureOffset = offset.ToObject<Vector2>(EngineJson.Serializer);
            // The four maps use their JSON keys directly as property names. They are applied after
            // the named settings above.
            if (obj["floats"] is JObject floats) foreach (JProperty p in floats.Properties()) m.SetFloat(p.Name, p.Value.Value<float>());
            if (obj["colors"] is JObject colors) foreach (JProperty p in colors.Properties()) m.SetColor(p.Name, p.Value.ToObject<Color>(EngineJson.Serializer));
            if (obj["vectors"] is JObject vectors) foreach (JProperty p in vectors.Properties()) m.SetVector(p.Name, p.Value.ToObject<Vector4>(EngineJson.Serializer));
            if (obj["textures"] is JObject textures) foreach (JProperty p in textures.Properties()) m.SetTexture(p.Name, Resources.Load<Texture2D>(p.Value.Value<string>() ?? ""));
            return m;
        }
        catch (Exception e)
        {
            Log.Warning($"Material '{source}' is damaged ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// Converts a syntax error into a log line and null, so callers check the shape of the result
    /// and need no try block for bad JSON.
    /// </summary>
    private static JToken? Parse(string json, string source)
    {
        try
        {
            return JToken.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error($"'{source}' is not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Creates one object and, through recursion, everything below it. Fields are queued rather
    /// than set; the caller must run Assign on the same list afterwards.
    /// </summary>
    private static GameObject BuildNode(JObject node, Scene? scene, Transform? parent, GameObject? root, List<Pending> pending, string source)
    {
        // A node with "template" is handled entirely by PlaceTemplate, so "components",
        // "children", "tag" and "layer" on the same node are not read.
        if (node.Value<string>("template") is { } templatePath) return PlaceTemplate(node, templatePath, scene, parent, source);
        string name = node.Value<string>("name") ?? "GameObject";
        // The scene is handed over just for an object without a parent; a child is attached
        // through SetParent instead.
        var go = new GameObject(name, parent is null ? scene : null);
        // The first node of a tree becomes the root, and the recursion passes it down unchanged,
        // so queued fields at any depth resolve paths from the same object.
        root ??= go;
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (node.Value<string>("tag") is { } tag) go.Tag = tag;
        JToken? layer = node["layer"];
        if (layer is not null)
        {
            // A layer may be a number or a name. A result outside 0 to 31 leaves the object's
            // layer as it was: 31 is accepted, 32 is logged and ignored.
            int number = layer.Type == JTokenType.Integer ? layer.Value<int>() : Layers.NameToLayer(layer.Value<string>() ?? "");
            if (number is >= 0 and < 32) go.Layer = number;
            else Log.Warning($"'{source}': object '{name}' names an unknown layer '{layer}'.");
        }

        if (node["components"] is JArray components)
        {
            foreach (JToken entry in components)
            {
                if (entry is not JObject c) continue;
                string? typeName = c.Value<string>("type");
                Type? type = typeName is null ? null : TypeResolver.FindComponentType(typeName);
                // An abstract type cannot be instantiated, so it is reported like an unknown one.
                // Only this entry is lost; the object and its other components are still built.
                if (type is null || type.IsAbstract)
                {
                    Log.Error($"'{source}': object '{name}' has unknown component type '{typeName}'.");
                    continue;
                }
                Component component = typeof(Transform).IsAssignableFrom(type) ? go.AddComponent(type) : go.AddComponent(type);
                // "enabled" is tested against three base types in turn. On a component that is
                // none of them the setting has no effect.
                if (component is Behaviour b && c["enabled"] is { } enabled) b.Enabled = enabled.Value<bool>();
                if (component is Renderer r && c["enabled"] is { } renderEnabled) r.Enabled = renderEnabled.Value<bool>();
                if (component is Collider col && c["enabled"] is { } colliderEnabled) col.Enabled = colliderEnabled.Value<bool>();
                if (c["fields"] is JObject fields) pending.Add(new Pending(component, fields, root));
            }
        }

        // The transform block after the components, so a rect transform added above keeps it.
        if (node["transform"] is JObject t)
        {
            try
            {
                // The parts are applied in order inside one try block. If "rotation" cannot be
                // read, the position already set stays and "scale" is skipped.
                if (t["position"] is { } p) go.Transform.LocalPosition = (Vector3)ReadPlain(p, typeof(Vector3))!;
                if (t["rotation"] is { } r) go.Transform.LocalRotation = (Quaternion)ReadPlain(r, typeof(Quaternion))!;
                if (t["scale"] is { } s) go.Transform.LocalScale = (Vector3)ReadPlain(s, typeof(Vector3))!;
            }
            catch (Exception e)
            {
                Log.Warning($"'{source}': object '{name}' has a damaged transform ({e.Message}).");
            }
        }

        if (node["children"] is JArray children)
        {
            foreach (JToken child in children)
            {
                if (child is JObject childNode) BuildNode(childNode, scene, go.Transform, root, pending, source);
            }
        }

        // Done last, once the components and children of this object are in place. Only an
        // explicit false does anything; a missing "active" leaves the object as it was created.
        if (node["active"] is { } active && !active.Value<bool>()) go.SetActive(false);
        return go;
    }

    /// <summary>A node <c>{"template": "path", "name", "active", "transform"}</c> places a copy of another template.</summary>
    private static GameObject PlaceTemplate(JObject node, string path, Scene? scene, Transform? parent, string source)
    {
        GameObject? template = Resources.Load<GameObject>(path);
        GameObject copy;
        if (template is null)
        {
            // A missing template still yields an empty object, named after the node or the path,
            // so the node's transform and active flag have something to apply to and the rest of
            // the tree loads.
            Log.Error($"'{source}': template '{path}' was not found.");
            copy = new GameObject(node.Value<string>("name") ?? path, parent is null ? scene : null);
            if (parent is not null) copy.Transform.SetParent(parent, false);
        }
        else
        {
            copy = parent is not null ? EngineObject.Instantiate(template, parent) : EngineObject.Instantiate(template);
            copy.Name = node.Value<string>("name") ?? template.Name;
        }
        if (node["transform"] is JObject t)
        {
            try
            {
                // The copy keeps the template's own value for any part the node leaves out.
                if (t["position"] is { } p) copy.Transform.LocalPosition = (Vector3)ReadPlain(p, typeof(Vector3))!;
                if (t["rotation"] is { } r) copy.Transform.LocalRotation = (Quaternion)ReadPlain(r, typeof(Quaternion))!;
                if (t["scale"] is { } sc) copy.Transform.LocalScale = (Vector3)ReadPlain(sc, typeof(Vector3))!;
            }
            catch (Exception e)
            {
                Log.Warning($"'{source}': template copy '{copy.Name}' has a damaged transform ({e.Message}).");
            }
        }
        if (node["active"] is { } active && !active.Value<bool>()) copy.SetActive(false);
        return copy;
    }

    /// <summary>
    /// Writes the queued fields in list order, and within a component in JSON order, which matters
    /// when a property setter depends on an earlier one. Each field has its own try block, so a bad
    /// value costs that field alone and leaves its previous value.
    /// </summary>
    private static void Assign(List<Pending> pending, string source)
    {
        foreach (Pending p in pending)
        {
            foreach (JProperty property in p.Fields.Properties())
            {
                MemberInfo? member = FindMember(p.Component.GetType(), property.Name);
                if (member is null)
                {
                    Log.Warning($"'{source}': {p.Component.GetType().Name} on '{p.Component.Name}' has no field '{property.Name}'.");
                    continue;
                }
                try
                {
                    // SearchMember returns a field, a property or null, and null was handled
                    // above, so the cast to PropertyInfo holds.
                    Type memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                    object? value = ReadValue(property.Value, memberType, p.Root, source);
                    if (member is FieldInfo field) field.SetValue(p.Component, value);
                    else ((PropertyInfo)member).SetValue(p.Component, value);
                }
                catch (Exception e)
                {
                    Log.Warning($"'{source}': field '{property.Name}' of {p.Component.GetType().Name} on '{p.Component.Name}' could not be read: {e.Message}");
                }
            }
        }
    }

    /// <summary>
    /// Remembers reflection lookups by type and JSON name, including misses stored as null, so an
    /// unknown name is searched once and then answered from here. The name part is case-sensitive:
    /// "speed" and "Speed" are separate entries that may lead to the same member.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    private static MemberInfo? FindMember(Type type, string name) => Members.GetOrAdd((type, name), static key => SearchMember(key.Item1, key.Item2));

    private static MemberInfo? SearchMember(Type type, string name)
    {
        // The exact-case pass covers fields and properties before case is ignored at all. With a
        // field "Speed" and a property "speed", the JSON name "speed" therefore picks the
        // property. Within one pass fields win over properties.
        foreach (StringComparison comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            foreach (FieldInfo f in FieldCopier.AuthoredFields(type))
            {
                if (string.Equals(f.Name, name, comparison)) return f;
            }
            // Walks from the derived type up with DeclaredOnly, so when a property is redeclared
            // the most derived writable one is found first.
            for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (PropertyInfo p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (p.CanWrite && p.GetIndexParameters().Length == 0 && p.SetMethod!.IsPublic && string.Equals(p.Name, name, comparison)) return p;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Picks a reader by the target type and recurses for elements and nested fields. The order
    /// matters: engine objects must be caught before the general cases, or they would reach the
    /// serialiser. Exceptions are left to Assign, so one bad element rejects the whole array or
    /// list.
    /// </summary>
    private static object? ReadValue(JToken token, Type type, GameObject root, string source)
    {
        // An explicit null overwrites the member: a value type gets its default, such as 0 for an
        // int, and a reference becomes null.
        if (token.Type == JTokenType.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(token, type, root, source);
        if (type.IsArray && token is JArray array)
        {
            Type element = type.GetElementType()!;
            var result = Array.CreateInstance(element, array.Count);
            for (int i = 0; i < array.Count; i++) result.SetValue(ReadValue(array[i], element, root, source), i);
            return result;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && token is JArray list)
        {
            Type element = type.GetGenericArguments()[0];
            var result = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (JToken item in list) result.Add(ReadValue(item, element, root, source));
            return result;
        }
        // Classes holding engine references are filled field by field so that "$ref" and "$asset"
        // work inside them; other classes go whole to the serialiser. Fields the JSON leaves out
        // keep what the constructor gave them.
        if (token is JObject obj && type.IsClass && type != typeof(string) && HasEngineReferences(type))
        {
            object instance = Activator.CreateInstance(type)!;
            foreach (JProperty property in obj.Properties())
            {
                FieldInfo? field = FieldCopier.PlainFields(type).FirstOrDefault(f => string.Equals(f.Name, property.Name, StringComparison.OrdinalIgnoreCase));
                // An unknown name inside a nested object is skipped silently, whereas Assign warns
                // about one on the component itself.
                if (field is null) continue;
                field.SetValue(instance, ReadValue(property.Value, field.FieldType, root, source));
            }
            return instance;
        }
        return ReadPlain(token, type);
    }

    /// <summary>
    /// A value without engine references. The shapes templates are full of (numbers, texts, flags,
    /// enum names, number arrays as vectors, hex colours) are read directly; the rest, and anything
    /// in another shape, goes through the JSON serialiser, which also words the errors.
    /// </summary>
    private static object? ReadPlain(JToken token, Type type)
    {
        switch (token.Type)
        {
            case JTokenType.String when type == typeof(string):
                return (string?)token;
            case JTokenType.Boolean when type == typeof(bool):
                return (bool)token;
            case JTokenType.Integer or JTokenType.Float when type == typeof(float):
                return (float)token;
            // Only whole numbers take this path; 2.5 for an int goes on to the serialiser. A
            // number too large for an int throws, and the caller logs it.
            case JTokenType.Integer when type == typeof(int):
                return (int)token;
            case JTokenType.Integer or JTokenType.Float when type == typeof(double):
                return (double)token;
            // Enum.TryParse also accepts numeric text, even for values the enum lacks. IsDefined
            // turns those away from the shortcut and leaves them to the serialiser.
            case JTokenType.String when type.IsEnum && Enum.TryParse(type, (string?)token, ignoreCase: true, out object? named) && Enum.IsDefined(type, named!):
                return named;
            case JTokenType.String when type == typeof(Color) && Color.TryParseHtml((string?)token, out Color colour):
                return colour;
            // Short arrays are padded with zeros and surplus numbers are ignored, so [1, 2] read
            // as a Vector3 gives (1, 2, 0). A Quaternion is built from the first three as Euler
            // angles. More than four entries, or a non-number, goes to the serialiser.
            case JTokenType.Array when token is JArray array && array.Count <= 4 && AllNumbers(array):
                if (type == typeof(Vector3)) return new Vector3(At(array, 0), At(array, 1), At(array, 2));
                if (type == typeof(Quaternion)) return Quaternions.Euler(At(array, 0), At(array, 1), At(array, 2));
                if (type == typeof(Vector2)) return new Vector2(At(array, 0), At(array, 1));
                if (type == typeof(Vector4)) return new Vector4(At(array, 0), At(array, 1), At(array, 2), At(array, 3));
                break;
        }
        return token.ToObject(type, EngineJson.Serializer);
    }

    private static bool AllNumbers(JArray array)
    {
        // An empty array passes, so [] becomes a zero vector.
        for (int i = 0; i < array.Count; i++)
        {
            if (array[i].Type is not (JTokenType.Integer or JTokenType.Float)) return false;
        }
        return true;
    }

    private static float At(JArray array, int i) => i < array.Count ? (float)array[i] : 0f;

    /// <summary>Whether a plain class has fields that need the engine's reference reading.</summary>
    private static bool HasEngineReferences(Type type)
    {
        foreach (FieldInfo f in FieldCopier.PlainFields(type))
        {
            // Unwraps an array and then a list, so T, T[], List<T> and List<T>[] all count when T
            // is an engine object. Only the class's own fields are examined, not those of classes
            // nested in it.
            Type t = f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) t = t.GetGenericArguments()[0];
            if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        }
        return false;
    }

    /// <summary>
    /// There are two kinds of failure. A target that cannot be found returns null, which Assign
    /// then stores in the member; a token of the wrong shape throws, which leaves the member
    /// untouched.
    /// </summary>
    private static EngineObject? ReadReference(JToken token, Type type, GameObject root, string source)
    {
        // A bare string is shorthand for a resource path. Unlike the "$asset" form, a miss is not
        // logged here.
        if (token.Type == JTokenType.String) return Resources.Load(token.Value<string>()!, type);
        if (token is not JObject obj) throw new JsonSerializationException($"expected a reference object, got {token.Type}");
        // "$asset" is checked first, so it wins when a node has both keys.
        if (obj.Value<string>("$asset") is { } asset)
        {
            EngineObject? loaded = Resources.Load(asset, type);
            if (loaded is null) Log.Warning($"'{source}': resource '{asset}' ({type.Name}) was not found.");
            return loaded;
        }
        if (obj["$ref"] is not { } refToken) throw new JsonSerializationException("a reference needs \"$ref\" or \"$asset\"");
        string path = refToken.Value<string>() ?? "";
        GameObject? target = path is "" or "." ? root : root.Transform.Find(path)?.GameObject;
        if (target is null)
        {
            Log.Warning($"'{source}': reference '{path}' does not name an object inside '{root.Name}'.");
            return null;
        }
        // For these two types the object itself is the answer, and any "component" name is
        // ignored.
        if (type == typeof(GameObject) || type == typeof(EngineObject)) return target;
        Type wanted = type;
        if (obj.Value<string>("component") is { } componentName)
        {
            Type? named = TypeResolver.FindComponentType(componentName);
            // The named type is used only if it fits the member's type. An unknown or unsuitable
            // name is ignored and the lookup uses the member's own type.
            if (named is not null && type.IsAssignableFrom(named)) wanted = named;
        }
        Component? component = target.GetComponent(wanted);
        if (component is null) Log.Warning($"'{source}': object '{path}' has no {wanted.Name}.");
        return component;
    }
}
