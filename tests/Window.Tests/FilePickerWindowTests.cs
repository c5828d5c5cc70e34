/*
 * Checks how the file picker draws, by reading pixels from a captured frame. The constructor fills
 * a temporary folder with files of fixed names, sizes and times, and Build opens the picker on it
 * inside the window run. The test then finds widgets by name in the scene and looks up their
 * rectangles in the picture, so the picker has to be still open after the capture returns. Dispose
 * deletes the folder.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Corvanth.Window.Tests;

public class FilePickerWindowTests : IDisposable
{
    private static readonly DateTime Stamp = new(2025, 3, 14, 9, 26, 0, DateTimeKind.Local);
    private readonly string root;

    public FilePickerWindowTests()
    {
        // The random eight characters keep runs apart, while the last folder keeps a fixed name
        // for the picker to show.
        root = Path.Combine(Path.GetTempPath(), "corvanth-picker-" + Guid.NewGuid().ToString("N")[..8], "Survivor Files");
        string[] folders = ["Maps", "Mods", "Screenshots", "Localization"];
        for (int i = 0; i < folders.Length; i++)
        {
            string dir = Path.Combine(root, folders[i]);
            Directory.CreateDirectory(dir);
            // Set after creation, which stamps the current time. Each folder gets its own time:
            // "Screenshots" (i = 2) is 6 days before Stamp and 2 hours later in the day.
            Directory.SetLastWriteTime(dir, Stamp.AddDays(-i * 3).AddHours(i));
        }
        (string Name, int Bytes)[] files =
        [
            ("mountain_icon.png", 48_213), ("camp-night.jpg", 1_532_000), ("notes.txt", 912), ("loadout.vyx", 6_400),
            ("face_16x16.png", 318), ("world_backup.zip", 12_900_000), ("readme.md", 2_100),
        ];
        for (int i = 0; i < files.Length; i++)
        {
            string path = Path.Combine(root, files[i].Name);
            // Zero-filled to the wanted length, so the .png and .jpg files hold no image data.
            File.WriteAllBytes(path, new byte[files[i].Bytes]);
            File.SetLastWriteTime(path, Stamp.AddDays(-i).AddMinutes(-37 * i));
        }
    }

    public void Dispose()
    {
        // Deletes the parent of root, the randomly named folder, so nothing stays behind in the
        // temp folder. An IOException, such as a file still in use, does not fail the test.
        try { Directory.Delete(Path.GetDirectoryName(root)!, true); } catch (IOException) { }
    }

    private void Build(Scene _)
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.24f);

        // Something of a game screen behind the picker, so the dimmed backdrop shows.
        Canvas menu = UIFactory.CreateCanvas("Menu Canvas");
        Image panel = UIFactory.CreatePanel(menu.Transform, "Mod_Panel", new Vector2(1100f, 640f));
        UIFactory.CreateText(panel.Transform, "Heading", "<b>MOD CREATOR</b>", 30f, TextAnchor.UpperLeft).RectTransform.Stretch(40f, 0f, 40f, 30f);

        var options = new FilePickerOptions
        {
            Title = "Load",
            ConfirmText = "Select",
            Mode = FilePickerMode.FilesAndFolders,
            StartFolder = root,
        }.AddQuickLink("Corvanth Plix", root);
        FilePickerDialog dialog = FilePicker.Show(options, _ => { }, () => { });
        // Looked up by name because the index depends on how the session orders its entries.
        dialog.Session.Select(dialog.Session.Entries.ToList().FindIndex(e => e.Name == "mountain_icon.png"));
    }

    [Fact]
    public void The_file_picker_draws_its_places_list_and_buttons_over_a_dimmed_screen()
    {
        Texture2D shot = WindowRun.Capture("file-picker", Build, "file-picker.png", frames: 12);
        Assert.Equal((Screen.Width, Screen.Height), (shot.Width, shot.Height));

        // The window body is the skin's dark panel colour, the confirm button the accent blue.
        Color32 confirm = At(shot, "Confirm", 0.1f, 0.5f);
        Assert.True(confirm.B > 180 && confirm.R < 120, $"confirm button {confirm}");

        // Rows draw their names, and folder icons are amber.
        Assert.True(Bright(shot, "Row 0") > 40, "the first row should draw its name");
        Assert.True(Bright(shot, "Title") > 40, "the title should draw");
        Assert.True(Bright(shot, "Place 0") > 30, "the quick link should draw its name");
        Rect icon = ScreenRect("Row 0/Icon");
        // Two pixels off the icon's middle, in the same coordinates as ScreenRect.
        Color32 amber = shot.GetPixel((int)icon.Center.X, (int)icon.Center.Y - 2);
        Assert.True(amber.R > 180 && amber.G > 120 && amber.B < 120, $"folder icon {amber}");

        // The selected row is blue.
        int selectedRow = FilePicker.Current!.Session.SelectedIndex;
        // The index comes from the live session, so the check follows the row wherever sorting
        // puts it.
        Color32 selected = At(shot, "Row " + selectedRow, 0.6f, 0.5f);
        Assert.True(selected.B > selected.R + 60, $"selected row {selected}");

        // The screen behind is dimmed by the backdrop.
        Color32 corner = shot.GetPixel(4, 4);
        Assert.True(corner.R < 30 && corner.G < 40, $"backdrop {corner}");
    }

    private static Rect ScreenRect(string path)
    {
        Transform picker = GameObject.Find("File Picker")!.Transform;
        string[] parts = path.Split('/');
        Transform t = picker.FindDeep(parts[0])!;
        // Only the first part is searched for at depth; later parts are looked up from the one
        // before, so "Row 0/Icon" gives that row's own icon and not another's.
        for (int i = 1; i < parts.Length; i++) t = t.Find(parts[i])!;
        return RectTransformUtility.ScreenRect((RectTransform)t, null);
    }

    /// <summary>
    /// Reads the pixel at a fraction of the widget's width and height: with XMin 100 and width 200,
    /// fx 0.1 reads x = 120.
    /// </summary>
    private static Color32 At(Texture2D shot, string name, float fx, float fy)
    {
        Rect r = ScreenRect(name);
        return shot.GetPixel((int)(r.XMin + r.Width * fx), (int)(r.YMin + r.Height * fy));
    }

    private static int Bright(Texture2D shot, string name)
    {
        Rect r = ScreenRect(name);
        int count = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
        {
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                Color32 c = shot.GetPixel(x, y);
                // All three channels must be high, so near-white text counts but amber icons and
                // the blue selection do not.
                if (c.R > 180 && c.G > 180 && c.B > 180) count++;
            }
        }
        return count;
    }
}
