/*
 * Checks how Character turns its slot numbers into textures and attached models on a generated
 * body. Each test takes a body from BodyItems.NewBody, sets fields on it, calls wear, and reads
 * the result back from the material, the transforms and the model fields. The constructor loads
 * the items and makes a temporary folder for face images; Dispose empties the static item table
 * and deletes the folder, so nothing leaks into the next test.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Body;

/// <summary>The generated body dressed by <see cref="Character"/>: slots, hair under hats, mirroring, repeated dressing and custom faces.</summary>
public sealed class CharacterTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 64f);
    private readonly LogCapture capture = new();
    /// <summary>
    /// The Guid gives each test instance its own folder, so tests running side by side can't delete
    /// each other's images in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvanth-faces-" + Guid.NewGuid().ToString("N"));

    public CharacterTests()
    {
        BodyItems.Load();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        capture.Dispose();
        ItemsLoader.database.Clear();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_body_has_its_bones_six_hit_boxes_and_four_attach_points()
    {
        Character body = BodyItems.NewBody();
        Assert.NotNull(body.Transform.Find("skeleton")!.Find("spine"));
        HitBox[] boxes = body.GetComponentsInChildren<HitBox>(true);
        // The sequence is compared in order, so moving a hit box within the body's hierarchy fails
        // here even when all six are still present.
        Assert.Equal([ELimb.Leg, ELimb.Leg, ELimb.Torso, ELimb.Head, ELimb.Arm, ELimb.Arm], boxes.Select(b => b.limb));
        Assert.All(boxes, b => Assert.Same(body.GameObject, b.root));
        Assert.All(boxes, b => Assert.Equal(Player.EnemyTag, b.GameObject.Tag));
        var points = new ChildParent(body);
        foreach (int hash in new[] { Character.neckHash, Character.spineHash, Character.leftHandHash, Character.rightHandHash })
            Assert.NotNull(points.Find(hash));
        Assert.NotNull(body.GetComponent<Animation>()!.GetClip("standPunchRight"));
    }

    [Fact]
    public void Wearing_paints_the_slots_and_hangs_the_pieces_once_however_often_it_runs()
    {
        Character body = BodyItems.NewBody();
        (body.face, body.shirt, body.pants, body.hat, body.hair, body.backpack, body.vest, body.skinColor) = (6004, 4002, 5000, 4, -1, 2001, 3000, 5);
        // The second wear must replace or keep the first one's models. Assert.Single below would
        // find two hats if it simply added another.
        body.wear();
        body.wear();
        // Textures carry the item id as their name, which is how the test tells which item painted
        // a slot.
        Assert.Equal(("6004", "4002", "5000"), (body.material!.GetTexture("_Face")!.Name, body.material.GetTexture("_Shirt")!.Name, body.material.GetTexture("_Pants")!.Name));
        Assert.Equal(SkinColor.getColor(5), body.material.GetColor("_SkinColor"));
        Assert.Single(body.GetComponentsInChildren<Transform>(true), t => t.GameObject.Name == "modelHat");
        Assert.Single(body.GetComponentsInChildren<Transform>(true), t => t.GameObject.Name == "modelBackpack");
        Assert.Equal("neck", body.modelHat!.Transform.Parent!.GameObject.Name);
        Assert.Equal("spine", body.modelVest!.Transform.Parent!.GameObject.Name);
        Assert.Equal(Player.EnemyLayer, body.modelHat.Layer);

        (body.shirt, body.hat, body.backpack, body.vest) = (-1, -1, -1, -1);
        // A slot of -1 is empty, so this wear has to undo the earlier one: clear the shirt texture
        // and remove the three models.
        body.wear();
        Assert.Null(body.material!.GetTexture("_Shirt"));
        Assert.DoesNotContain(body.GetComponentsInChildren<Transform>(true), t => t.GameObject.Name is "modelHat" or "modelBackpack" or "modelVest");
    }

    [Theory]
    [InlineData(3, 1000, false)]    // a covering hat hides the hair
    [InlineData(3, 1006, true)]     // but not a beard
    [InlineData(11, 1000, false)]   // a covering mask hides both
    [InlineData(11, 1006, false)]
    [InlineData(0, 1000, true)]     // caps, headsets and bandanas cover nothing
    [InlineData(1, 1001, true)]
    [InlineData(10, 1006, true)]
    [InlineData(-1, 1013, true)]
    public void Hair_shows_under_a_hat_unless_the_hat_covers_it(int hat, int hair, bool shown)
    {
        Character body = BodyItems.NewBody();
        (body.hat, body.hair, body.hairColor) = (hat, hair, 9);
        body.wear();
        Assert.Equal(shown, body.modelHair is not null);
        // A covered head has no hair model at all, so the colour can only be checked when hair is
        // shown.
        if (shown)
            Assert.All(body.modelHair!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(HairColor.getColor(9), r.SharedMaterial.Color));
    }

    [Fact]
    public void A_left_handed_body_is_mirrored_on_every_wear()
    {
        Character body = BodyItems.NewBody();
        body.arm = true;
        body.wear();
        // Only the z scale changes sign: arm true gives (1, 1, -1), and the next wear with arm
        // false returns it to (1, 1, 1).
        Assert.Equal(new Vector3(1f, 1f, -1f), body.Transform.LocalScale);
        body.arm = false;
        body.wear();
        Assert.Equal(Vector3.One, body.Transform.LocalScale);
    }

    [Fact]
    public void A_custom_face_must_be_16_by_16_and_a_mask_lasts_until_the_next_wear()
    {
        Character body = BodyItems.NewBody();
        body.wear();
        string small = Image("small.png", 8), good = Image("good.png", 16), missing = Path.Combine(folder, "none.png");

        body.wearFace(small);
        // The 8 by 8 image is refused and the face 6001 from the last wear stays.
        Assert.Equal("6001", body.material!.GetTexture("_Face")!.Name);
        body.wearFace(good);
        Assert.Equal("good", body.material.GetTexture("_Face")!.Name);
        body.wearFace(missing);
        // A missing file ends in a log entry, not an exception.
        Assert.Contains(capture.Entries, e => e.Message.StartsWith("Could not read the image", StringComparison.Ordinal));

        // The same 8 by 8 image that wearFace refused is accepted here, so the size rule binds
        // faces and not masks.
        body.wearTexture(small);
        Assert.Equal("small", body.material.GetTexture("_Mask")!.Name);
        body.wear();
        Assert.Null(body.material!.GetTexture("_Mask"));
        Assert.Equal("6001", body.material.GetTexture("_Face")!.Name);
    }

    /// <summary>
    /// Writes a real PNG of the given size. The loaded texture is named after the file without its
    /// extension, so "good.png" is later found as "good".
    /// </summary>
    private string Image(string name, int size)
    {
        var t = new Texture2D(size, size);
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, t.EncodeToPNG());
        return path;
    }
}
