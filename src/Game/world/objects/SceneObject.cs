using System.Diagnostics.CodeAnalysis;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The stored record of one placed object: name, placement, template path and the settings of its
/// components (logic, navigation flag, recolouring, spawner, text, loot point, prop group), with
/// the live object it belongs to while the map is loaded.
/// </summary>
[Serializable]
public class SceneObject
{
    public string n = "";

    /// <summary>Its place among its siblings when saved; written, never applied.</summary>
    public int si;

    [NonSerialized] public GameObject? obj;

    public Vector3S pos;

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3S rot;

    public Vector3S sca;
    public string path = "";
    public ChildrenObject? child = new();

    /// <summary>The spawner's settings as compact JSON, or "".</summary>
    public string spawner = "";

    public TextObject? text = new();
    public LootObject? loot = new();

    /// <summary>Short type names of the stored component settings, parallel to <see cref="c"/>.</summary>
    public List<string>? t = [];

    /// <summary>The stored component settings, compact JSON, parallel to <see cref="t"/>.</summary>
    public List<string>? c = [];

    public SceneObject()
    {
    }

    public SceneObject(string path, GameObject? obj)
    {
        this.path = path;
        this.obj = obj;
    }

    private const string CompsMissing = "COMPS IS NULL!";

    /// <summary>
    /// Refreshes the record from its live object, then applies it back (so the loading side effects
    /// run again: a prop group rebuilds its children from what was just stored).
    /// </summary>
    public SceneObject SaveObject()
    {
        if (obj is not { } o || !o) return this;
        Transform tr = o.Transform;
        n = o.Name;
        pos = tr.Position;
        rot = tr.EulerAngles;
        sca = tr.LocalScale;
        si = tr.GetSiblingIndex();
        SaveComponent<TriggerExecutor>();
        SaveComponent<TeleportFunction>();
        SaveComponent<PixelUVMapper>();
        SaveComponent<FlagPlacer>();
        if (o.GetComponent<SpawnerPlacer>() is { } spawnerPlacer) spawner = spawnerPlacer.SaveToString();
        if (o.GetComponent<WorldText>() is { } label)
        {
            WorldTextStyles style = label.FontStyle;
            text = new TextObject
            {
                text = label.Text,
                textColor = new Vector3S(label.Color.R, label.Color.G, label.Color.B),
                fontSize = label.FontSize,
                bold = (style & WorldTextStyles.Bold) != 0,
                italic = (style & WorldTextStyles.Italic) != 0,
                underline = (style & WorldTextStyles.Underline) != 0,
                strike = (style & WorldTextStyles.Strikethrough) != 0,
                aligmentHorizontal = (int)label.HorizontalAlignment,
                aligmentVertical = (int)label.VerticalAlignment,
            };
        }
        if (o.GetComponent<ItemPlacer>() is { } placer) loot = new LootObject { lootType = (int)placer.category };
        if (o.GetComponent<PropGenerator>() is { } generator)
        {
            generator.SaveData();
            child = new ChildrenObject { output = generator.output };
        }
        LoadObject();
        return this;
    }

    /// <summary>Applies the record to its live object: placement first, then each kind of stored settings the object has.</summary>
    public void LoadObject()
    {
        if (obj is not { } o || !o) return;
        Transform tr = o.Transform;
        o.Name = n ?? "";
        tr.Position = pos;
        tr.EulerAngles = rot;
        tr.LocalScale = sca;
        LoadComponent<TriggerExecutor>(out _);
        LoadComponent<TeleportFunction>(out _);
        if (LoadComponent(out PixelUVMapper? mapper)) mapper.ApplyPixelUV();
        if (LoadComponent(out FlagPlacer? flag)) flag.Initialize();
        if (!string.IsNullOrEmpty(spawner) && o.GetComponent<SpawnerPlacer>() is { } spawnerPlacer)
        {
            if (Overwrite(spawner, spawnerPlacer, nameof(SpawnerPlacer))) spawnerPlacer.SpawnAll();
        }
        if (text is { } stored && o.GetComponent<WorldText>() is { } label)
        {
            label.Text = stored.text ?? "";
            label.Color = new Color(stored.textColor.x, stored.textColor.y, stored.textColor.z, 1f);
            label.FontSize = stored.fontSize;
            WorldTextStyles style = label.FontStyle;
            if (stored.bold) style |= WorldTextStyles.Bold;
            if (stored.italic) style |= WorldTextStyles.Italic;
            if (stored.underline) style |= WorldTextStyles.Underline;
            if (stored.strike) style |= WorldTextStyles.Strikethrough;
            label.FontStyle = style;
            label.HorizontalAlignment = (WorldTextHorizontalAlignment)stored.aligmentHorizontal;
            label.VerticalAlignment = (WorldTextVerticalAlignment)stored.aligmentVertical;
        }
        if (loot is { } lootPoint && o.GetComponent<ItemPlacer>() is { } placer)
        {
            placer.category = (ItemCategory)lootPoint.lootType;
            placer.Spawn();
        }
        if (child is { } children && o.GetComponent<PropGenerator>() is { } generator)
        {
            generator.output = children.output ?? "";
            generator.LoadData();
        }
    }

    /// <summary>Stores the settings of the object's <typeparamref name="T"/>: appended under its short type name, or replacing the entry already there.</summary>
    public void SaveComponent<T>() where T : Component
    {
        if (t is null || c is null)
        {
            Log.Error(CompsMissing);
            return;
        }
        if (obj is not { } o || !o) return;
        if (o.GetComponent<T>() is not { } component) return;
        string typeName = typeof(T).Name;
        int index = t.IndexOf(typeName);
        if (index < 0)
        {
            t.Add(typeName);
            c.Add(JsonRecord.Serialize(component));
        }
        else if (c.Count == t.Count)
        {
            c[index] = JsonRecord.Serialize(component);
        }
    }

    /// <summary>
    /// True when the object has a <typeparamref name="T"/> and the record holds settings for some
    /// component; the settings stored under <typeparamref name="T"/>'s name, if any, are applied.
    /// </summary>
    public bool LoadComponent<T>([NotNullWhen(true)] out T? component) where T : Component
    {
        component = null;
        if (t is null || c is null)
        {
            Log.Error(CompsMissing);
            return false;
        }
        if (t.Count == 0 || c.Count != t.Count || obj is not { } o || !o) return false;
        if (o.GetComponent<T>() is not { } found) return false;
        component = found;
        int index = t.IndexOf(typeof(T).Name);
        if (index >= 0) Overwrite(c[index], found, typeof(T).Name);
        return true;
    }

    // Stored settings come from map files, workshop maps among them: text that does not read leaves the component as authored.
    private bool Overwrite(string? json, Component component, string kind)
    {
        try
        {
            if (string.IsNullOrEmpty(json)) throw new FormatException("empty settings");
            JsonRecord.Populate(json, component);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"The stored {kind} settings of '{n}' do not read ({e.Message}); they are left as authored.");
            return false;
        }
    }
}
