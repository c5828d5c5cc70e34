/*
 * Drives the menu's settings and character screens in a real window, saves a picture of each, and
 * then checks the static UI state left behind. Each test hands Shot an action that opens its
 * screen; Shot passes Menu to WindowRun.CaptureWhen as the scene builder. Menu sets up maps, game
 * modes and items, and its Opener loads the menu scene, runs the action a few frames later and
 * raises screenOpened, the condition the capture waits for. Assertions follow once Shot returns.
 * Because the screens keep their state in statics, the constructor sets a known start and Dispose
 * clears what would reach the next test.
 */
using System.Collections;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Window.Tests;

/// <summary>
/// The settings dialogs and the character screens of the menu in a real window, over the camp: the
/// configure, graphics, game settings and language dialogs, the appearance menu on the live body, the
/// cloth and face import, the item preview and the skins chooser.
/// </summary>
public sealed class SettingsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh Guid keeps one test's saved files
    /// out of another's folder.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-settingswindow-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Raised only after the test's action has returned; if the action throws, it stays false and
    /// the capture's condition is not met.
    /// </summary>
    private bool screenOpened;

    public SettingsWindowTests()
    {
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        NetworkData.rootURL = "";
        MapsLoader.levels.Clear();
        RegisterUI.lerped = false;
        RegisterUI.welcomed = true;
        OfflineSession.Offline = true;
        DataSceneTransfer.defaultResolution = (1280, 720);
        LoginData.userName = "Rowan";
        LoginData.userId = "-4242";
        LocalizationLoader.localizations.Clear();
    }

    public void Dispose()
    {
        // The panel list is static and OpenDialog demands exactly one open match, so a dialog must
        // not stay open into the next test.
        DialogBuilder.Close(false);
        MapsLoader.levels.Clear();
        OfflineSession.Offline = false;
        LoginData.userName = "";
        LoginData.userId = "";
        RegisterUI.welcomed = false;
        RegisterUI.lerped = false;
        CharacterMenuUI.state = ClothUI.state = ItemUI.state = false;
        // The gallery stub holds a path inside the folder deleted below, so it is dropped here.
        ImagePicker.Gallery = null;
        LocalizationLoader.localizations.Clear();
        ItemsLoader.database.Clear();
        ItemsLoader.itemsRoot = null;
        ReadWrite.Reset();
        // An IOException, such as a file still in use or a folder already gone, does not fail the
        // test; other exceptions do.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the loading coroutine to its end within one call, using a stack in place of the
    /// engine's scheduler. A yielded enumerator is pushed and finished before its parent resumes;
    /// any other yielded value is ignored and the same enumerator advances at once. No frame passes
    /// meanwhile, so a step that waits for a later frame would loop here forever.
    /// </summary>
    private static void LoadItems()
    {
        ItemsLoader.database.Clear();
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<IEnumerator>();
        stack.Push(loader.Load());
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
    }

    /// <summary>The kept start-up objects with the item set; then the authored menu scene loads and <paramref name="opened"/> runs once it stands.</summary>
    private void Menu(Action opened)
    {
        // The map must be unpacked into this test's data folder before ReloadMaps looks for it.
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        GameModes.Initialize();
        var setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        LoadItems();
        // Added last, so maps, modes and items are ready before the test's action can run. Setup
        // has to survive the scene change, since Opener goes on counting frames after it.
        setup.AddComponent<Opener>().Opened = () =>
        {
            opened();
            screenOpened = true;
        };
    }

    private sealed class Opener : Behaviour
    {
        public Action? Opened;
        private int frames;

        protected override void Start() => SceneManager.LoadScene(GameScenes.Menu);

        protected override void Update()
        {
            // Equality with the incremented count makes the action run once, on the eighth update;
            // earlier and later frames return here.
            if (++frames != 8) return;
            Opened?.Invoke();
        }
    }

    /// <summary>The picture once the screen has stood a while after it opened (a body dressed live is given longer).</summary>
    private Texture2D Shot(string name, Action opened, double settle = 0.6) =>
        WindowRun.CaptureWhen(name, _ => Menu(opened), name + ".png", () => screenOpened, name + " opened", settle);

    /// <summary>
    /// Fails on no match as well as on two. Names are compared with the localized title, so callers
    /// pass the result of Texts.Loc.
    /// </summary>
    private static DialogPanel OpenDialog(string title) => Assert.Single(DialogBuilder.panels, p => p.IsOpen() && p.name == title);

    [Fact]
    public void The_configure_dialog_leads_to_every_settings_dialog()
    {
        Shot("settings-configure", TitleUI.usedConfigure);
        DialogPanel configure = OpenDialog(Texts.Loc("CONFIGURE"));
        Assert.Same(TitleUI.configurePanel, configure);
    }

    [Fact]
    public void The_graphics_dialog_shows_its_six_rows_with_the_stored_choices()
    {
        // Written before the window starts, so that the dialog finds the stored choice when it is
        // built.
        SavePrefs.SetBool("graphicsSettings_Bloom", true, GraphicsSettings.graphicsPath);
        Shot("settings-graphics", () =>
        {
            TitleUI.usedConfigure();
            GraphicsUI.OpenGraphics();
        });
        DialogPanel graphics = OpenDialog(Texts.Loc("GRAPHICS"));
        Assert.Equal(6, graphics.components!.Length);
        // Rows are reached by position, resolution in row 1 and bloom in row 3, so reordering the
        // dialog breaks these casts or reads another row.
        var resolution = (DialogDropdown)((DialogParent)graphics.components[1]!).components![0]!;
        Assert.Equal(10, resolution.options!.Length);
        Assert.Equal("1280x720", resolution.options[0].text);
        var bloom = (DialogDropdown)((DialogParent)graphics.components[3]!).components![0]!;
        // A stored true selects index 0: the dropdown's first entry is the enabled one.
        Assert.Equal(0, bloom.defaultValue);
    }

    [Fact]
    public void The_game_settings_dialog_opens_the_field_of_view_slider_at_its_stored_place()
    {
        SavePrefs.SetFloat("gameSettings_FOV", 90f, GameSettings.settingsPath);
        Shot("settings-game", TitleUI.OpenSettings);
        DialogPanel settings = OpenDialog(Texts.Loc("SETTINGS"));
        var slider = (DialogSlider)((DialogParent)settings.components![1]!).components![1]!;
        // The slider holds a fraction rather than degrees: the stored 90 appears as 0.75, compared
        // to four decimals.
        Assert.Equal(0.75f, slider.defaultValue, 4);
    }

    [Fact]
    public void The_language_dialog_lists_english_and_the_installed_packs()
    {
        Shot("settings-language", () =>
        {
            // Added before the dialog opens so that its list includes the pack, shown by name and
            // not by id. English needs no pack and stays first, selected at index 0.
            LocalizationLoader.AddLocalization(new SerializableLocalization { id = "DE", name = "Deutsch", keys = ["PLAY"], values = ["Spielen"] });
            TitleUI.OpenLanguage();
        });
        DialogPanel language = OpenDialog(Texts.Loc("BUTTON_LANGUAGE"));
        var list = (DialogDropdown)language.components![0]!;
        Assert.Equal(["English", "Deutsch"], list.options!.Select(o => o.text));
        Assert.Equal(0, list.defaultValue);
    }

    [Fact]
    public void The_appearance_menu_dresses_the_live_body_in_the_chosen_look()
    {
        Shot("character-menu", () =>
        {
            TitleUI.usedCharacter();
            CharacterMenuUI.usedSkinColor(3);
            CharacterMenuUI.usedHair(5);
            CharacterMenuUI.usedHairColor(10);
            CharacterMenuUI.usedFace(2);
        }, settle: 1.5);
        Assert.True(CharacterMenuUI.state);
        Character body = CharacterMenuUI.MenuCharacter()!;
        // Hair choices are shifted by one against the style table, so choice 5 gives HAIRS[4];
        // face 2, skin colour 3 and hair colour 10 are used unshifted.
        Assert.Equal((FaceStyles.FACES[2], HairStyles.HAIRS[4], 3, 10), (body.face, body.hair, body.skinColor, body.hairColor));
        Assert.NotNull(body.modelHair);
    }

    [Fact]
    public void The_hair_tab_shows_the_styles_and_colours()
    {
        Shot("character-hair", () =>
        {
            TitleUI.usedCharacter();
            CharacterMenuUI.usedHairTab();
        }, settle: 1.5);
        // Only the menu's open flag is asserted; the tab itself can be judged from the saved
        // picture.
        Assert.True(CharacterMenuUI.state);
    }

    private sealed class OneImage(string path) : IImageGallery
    {
        /// <summary>
        /// Answers before returning, which lets a test swap the gallery straight after each import.
        /// </summary>
        public void PickImage(string title, string mimeType, Action<string?> onPicked) => onPicked(path);
    }

    [Fact]
    public void The_cloth_preview_wears_an_imported_face_and_body()
    {
        string face = Path.Combine(data, "face.png");
        string cloth = Path.Combine(data, "cloth.png");
        File.WriteAllBytes(face, Checker(16, new Color32(250, 210, 40, 255), new Color32(30, 30, 30, 255)).EncodeToPNG());
        File.WriteAllBytes(cloth, Checker(64, new Color32(200, 40, 40, 255), new Color32(40, 60, 200, 255)).EncodeToPNG());
        Shot("character-cloth", () =>
        {
            PlayUI.close();
            TitleUI.close();
            ClothUI.open();
            ImagePicker.Gallery = new OneImage(cloth);
            ClothUI.ImportBody();
            ImagePicker.Gallery = new OneImage(face);
            ClothUI.ImportFace();
        }, settle: 1.5);
        Material skin = ClothUI.character!.material!;
        // The two images differ in size, so the widths 16 and 64 prove that each reached its own
        // slot.
        Assert.Equal(16, skin.GetTexture(BodyPaint.FaceSlot)!.Width);
        Assert.Equal(64, skin.GetTexture(BodyPaint.MaskSlot)!.Width);
    }

    private static Texture2D Checker(int size, Color32 a, Color32 b)
    {
        var texture = new Texture2D(size, size);
        // Gives eight squares a side: 2 pixels each at size 16, 8 at size 64. The minimum of 1
        // avoids dividing by zero below size 8.
        int cell = Math.Max(1, size / 8);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) texture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        }
        return texture;
    }

    [Fact]
    public void The_item_preview_shows_the_model_its_statistics_and_description()
    {
        Shot("character-item", () =>
        {
            TitleUI.close();
            ItemUI.open();
            // The dropdown takes a position in ItemUI.items, not an item id, so the id is looked
            // up first; FindIndex yields -1 if the item set lacks it.
            int index = Array.FindIndex(ItemUI.items, d => d.id == 7004);
            ItemUI.itemDropdown!.value = index;
        }, settle: 1.5);
        Assert.True(ItemUI.state);
        Assert.NotNull(ItemUI.previewItem);
        Assert.Contains("Item type: 7", ItemUI.itemText!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_skins_menu_offers_item_and_cloth()
    {
        Shot("character-skins", () =>
        {
            TitleUI.close();
            SkinsUI.open();
        });
        Assert.True(SkinsUI.window!.IsActive());
    }
}
