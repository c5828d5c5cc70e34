/*
 * Checks the tables of faces, hair and colours, and that the content they name can be loaded.
 * Table tests compare ids, colour bytes and clamping with fixed values. The content test walks the
 * same ids through Resources, so an id added to a table without its texture or model fails here.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Body;

/// <summary>The appearance tables and the generated look content they name.</summary>
public sealed class AppearanceTests
{
    /// <summary>
    /// The beards lie between 1006 and 1012 with gaps: 1007 and 1011 are inside the range but are
    /// not beards.
    /// </summary>
    [Theory]
    [InlineData(1006, true)]
    [InlineData(1012, true)]
    [InlineData(1007, false)]
    [InlineData(1011, false)]
    [InlineData(-1, false)]
    public void Beards_are_the_five_beard_ids(int id, bool beard) => Assert.Equal(beard, HairStyles.getBeard(id));

    [Fact]
    public void The_tables_hold_every_id_once_and_their_colours_are_the_listed_bytes()
    {
        // Comparing the sorted table with a full run catches a missing id as well as a duplicate:
        // faces 6000 to 6017, hair 1000 to 1016.
        Assert.Equal(Enumerable.Range(6000, 18), FaceStyles.FACES.Order());
        Assert.Equal(Enumerable.Range(1000, 17), HairStyles.HAIRS.Order());
        Assert.Equal(new Color(231 / 255f, 181 / 255f, 132 / 255f, 1f), SkinColor.getColor(3));
        Assert.Equal(new Color(176 / 255f, 109 / 255f, 13 / 255f, 1f), HairColor.getColor(17));
        // Colour indices run from 0 to 17 and getColor does not clamp, so an id from a peer must
        // pass through Clamp first.
        Assert.Throws<IndexOutOfRangeException>(() => SkinColor.getColor(18));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(17, 17)]
    [InlineData(400, 17)]
    public void Colour_ids_from_peers_are_kept_in_the_table(int sent, int kept) =>
        Assert.Equal((kept, kept), (SkinColor.Clamp(sent), HairColor.Clamp(sent)));

    [Fact]
    public void Every_face_shirt_pants_and_swatch_texture_and_every_hair_model_exists()
    {
        Resources.Refresh();
        foreach (int face in FaceStyles.FACES) Assert.Equal((16, 16), Size("Textures/Faces/" + face));
        for (int id = 4000; id <= 4020; id++) Assert.NotNull(Resources.Load<Texture2D>("Textures/Shirts/" + id));
        for (int id = 5000; id <= 5021; id++) Assert.NotNull(Resources.Load<Texture2D>("Textures/Pants/" + id));
        // One swatch for each colour index, 0 to 17.
        for (int i = 0; i < 18; i++)
        {
            Assert.NotNull(Resources.Load<Texture2D>("Textures/Colors/Skin/" + i));
            Assert.NotNull(Resources.Load<Texture2D>("Textures/Colors/Hair/" + i));
        }
        foreach (int hair in HairStyles.HAIRS) Assert.NotNull(Resources.Load<GameObject>(ItemsLoader.WorldmodelsFolder + hair));
        foreach (string sound in new[] { Clothes.SleeveSound, Clothes.ZipperSound, Equipment.SwingSound })
            Assert.NotNull(Resources.Load<AudioClip>(sound));
    }

    /// <summary>
    /// A missing texture gives (0, 0), so it fails the size comparison instead of throwing.
    /// </summary>
    private static (int, int) Size(string path) => Resources.Load<Texture2D>(path) is { } t ? (t.Width, t.Height) : (0, 0);
}
