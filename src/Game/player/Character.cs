using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A third-person body dressed from a character's look and clothing: face, shirt and pants textures
/// and the skin colour on the body's skin material, the hat, hair, backpack and vest models on its
/// attach points and the held item in its hand. Other players' bodies, corpses and the previews use it.
/// </summary>
public class Character : Behaviour
{
    public const string ModelChild = "model";
    public const string FacesFolder = "Textures/Faces/";
    public const string ShirtsFolder = "Textures/Shirts/";
    public const string PantsFolder = "Textures/Pants/";

    public static readonly int neckHash = ChildPoint.HashOf("neck");
    public static readonly int spineHash = ChildPoint.HashOf("spine");
    public static readonly int leftHandHash = ChildPoint.HashOf("leftHand");
    public static readonly int rightHandHash = ChildPoint.HashOf("rightHand");

    public int face = FaceStyles.DEFAULT;
    public int shirt = -1;
    public int pants = -1;
    public int hat = -1;
    public int hair = -1;
    public int backpack = -1;
    public int vest = -1;
    public int item = -1;
    public string state = "";
    public int skinColor;
    public int hairColor;
    public bool arm;

    public string defTag = Player.EnemyTag;
    public int defLayer = Player.EnemyLayer;

    [NonSerialized] public GameObject? modelHat;
    [NonSerialized] public GameObject? modelHair;
    [NonSerialized] public GameObject? modelBackpack;
    [NonSerialized] public GameObject? modelVest;
    [NonSerialized] public GameObject? modelItem;

    /// <summary>Dress the body as soon as it wakes (previews and corpses authored with a look).</summary>
    public bool wearOnWake;

    [NonSerialized] public ChildParent? cp;

    /// <summary>The skin material of the last dressing.</summary>
    [NonSerialized] public Material? material;

    protected override void Awake()
    {
        if (wearOnWake) wear();
    }

    public void ManualWear() => wear();

    public void wear()
    {
        if (cp is null || cp.parent != this) cp = new ChildParent(this);
        Transform.LocalScale = arm ? new Vector3(1f, 1f, -1f) : Vector3.One;

        MeshRenderer? renderer = SkinRenderer();
        material = renderer is null ? new Material(Material.LitShader) : new Material(renderer.SharedMaterial);
        material.Name = "body skin";
        material.SetTexture(BodyPaint.MaskSlot, null);
        material.SetTexture(BodyPaint.FaceSlot, Slot(FacesFolder, face));
        material.SetTexture(BodyPaint.ShirtSlot, Slot(ShirtsFolder, shirt));
        material.SetTexture(BodyPaint.PantsSlot, Slot(PantsFolder, pants));
        material.SetColor(BodyPaint.SkinSlot, SkinColor.getColor(SkinColor.Clamp(skinColor)));
        if (renderer is not null) renderer.SharedMaterial = material;
        Paint();

        DestroyAttached();
        if (hat != -1) modelHat = ProcessCharacterModel(hat, "modelHat", neckHash);
        if (hair != -1 && HairShows(hat, hair))
        {
            modelHair = ProcessCharacterModel(hair, "modelHair", neckHash);
            if (modelHair is not null && FirstActiveRenderer(modelHair) is { } hairRenderer)
            {
                var tinted = new Material(hairRenderer.SharedMaterial) { Color = HairColor.getColor(HairColor.Clamp(hairColor)) };
                tinted.SetColor(Material.ColorProperty, tinted.Color);
                // A style built of several pieces takes the colour on every piece.
                foreach (MeshRenderer piece in modelHair.GetComponentsInChildren<MeshRenderer>()) piece.SharedMaterial = tinted;
            }
        }
        if (backpack != -1) modelBackpack = ProcessCharacterModel(backpack, "modelBackpack", spineHash);
        if (vest != -1) modelVest = ProcessCharacterModel(vest, "modelVest", spineHash);
        if (item != -1 && ItemsLoader.GetItem(item)?.viewmodel is { } viewTemplate)
        {
            modelItem = Instantiate(viewTemplate);
            modelItem.Name = "modelItem";
            modelItem.SetActive(true);
            if (modelItem.GetComponent<Useable>() is { } useable)
            {
                useable.SetupCharacter(this);
                Destroy(useable);
            }
            else
            {
                Hang(modelItem, cp.Find(rightHandHash));
            }
        }
    }

    /// <summary>Whether the hair shows under the hat: a covering hat hides it, but a beard stays under one that is not a mask.</summary>
    public static bool HairShows(int hat, int hair)
    {
        if (hat == -1 || !ArmorStats.getCover(hat)) return true;
        return HairStyles.getBeard(hair) && !ArmorStats.getMask(hat);
    }

    public void wearFace(string path)
    {
        Texture2D? texture = ReadImage(path);
        if (texture is null) return;
        if (texture.Width != 16 || texture.Height != 16)
        {
            RegisterUI.openError("Incorrect texture dimension! (16x16)", "Textures/Icons/error");
            return;
        }
        SkinMaterial().SetTexture(BodyPaint.FaceSlot, texture);
        Paint();
    }

    public void wearTexture(string path)
    {
        Texture2D? texture = ReadImage(path);
        if (texture is null) return;
        SkinMaterial().SetTexture(BodyPaint.MaskSlot, texture);
        Paint();
    }

    public GameObject? ProcessCharacterModel(int id, string n, int p)
    {
        GameObject? template = ItemsLoader.GetItem(id)?.worldmodel;
        // A model whose item set was unloaded (its objects destroyed) dresses nothing rather than failing the whole body.
        if (template is null || !template) return null;
        GameObject model = Instantiate(template);
        model.Name = n;
        model.SetActive(true);
        cp ??= new ChildParent(this);
        Hang(model, cp.Find(p));
        model.Tag = defTag;
        model.Layer = defLayer;
        foreach (MeshRenderer renderer in model.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.GameObject.Tag = defTag;
            renderer.GameObject.Layer = defLayer;
            renderer.CastShadows = true;
            renderer.ReceiveShadows = true;
        }
        return model;
    }

    private static void Hang(GameObject model, Transform? point)
    {
        model.Transform.SetParent(point, false);
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalScale = Vector3.One;
    }

    private void DestroyAttached()
    {
        foreach (GameObject? attached in (GameObject?[])[modelHat, modelHair, modelBackpack, modelVest, modelItem])
        {
            // Gone from the tree at once, so a second dressing in the same frame finds one set.
            if (attached is not null && attached) DestroyImmediate(attached);
        }
        modelHat = modelHair = modelBackpack = modelVest = modelItem = null;
    }

    private MeshRenderer? SkinRenderer() => Transform.Find(ModelChild)?.GameObject.GetComponent<MeshRenderer>();

    private Material SkinMaterial()
    {
        if (material is null) wear();
        return material!;
    }

    private void Paint()
    {
        if (material is null) return;
        foreach (BodyPaint part in GetComponentsInChildren<BodyPaint>(true)) part.Apply(material);
    }

    private static Texture2D? Slot(string folder, int id)
    {
        if (id == -1) return null;
        Texture2D? texture = Resources.Load<Texture2D>(folder + id.ToString(CultureInfo.InvariantCulture));
        // The look is pixel art: keep its pixels sharp.
        if (texture is not null) texture.FilterMode = FilterMode.Point;
        return texture;
    }

    private static MeshRenderer? FirstActiveRenderer(GameObject model)
    {
        foreach (MeshRenderer renderer in model.GetComponentsInChildren<MeshRenderer>())
            return renderer;
        return null;
    }

    private static Texture2D? ReadImage(string path)
    {
        try
        {
            return ReadWrite.ReadTextureFromFile(path, true, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Could not read the image " + path + ": " + e.Message);
            return null;
        }
    }
}
