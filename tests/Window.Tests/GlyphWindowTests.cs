/*
 * Draws a character the font lacks beside a real question mark in one captured window and compares
 * them pixel by pixel. The scene callback fills the two text variables, which the checks read once
 * the capture has returned. Mask reduces each text's screen rectangle to lit and unlit pixels, so
 * the two can be compared index by index.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Corvanth.Window.Tests;

public class GlyphWindowTests
{
    // The lari sign is in the drawn character set but not in the game's font.
    private const string Missing = "\u20BE";

    [Fact]
    public void A_character_the_font_does_not_hold_draws_as_a_question_mark_not_as_an_empty_box()
    {
        Text? missing = null, question = null;
        Texture2D shot = WindowRun.Capture("glyph-fallback", _ =>
        {
            var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
            var camera = camObject.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0f, 0f, 0f);
            Canvas canvas = UIFactory.CreateCanvas("Glyphs");
            missing = UIFactory.CreateText(canvas.Transform, "Missing", Missing, 120f, TextAnchor.MiddleCenter, Color.White);
            question = UIFactory.CreateText(canvas.Transform, "Question", "?", 120f, TextAnchor.MiddleCenter, Color.White);
            // Equal sizes keep the two masks comparable; centres 400 apart with widths of 200 keep
            // the boxes from overlapping.
            missing.RectTransform.SizeDelta = question.RectTransform.SizeDelta = new Vector2(200f, 200f);
            missing.RectTransform.AnchoredPosition = new Vector2(-200f, 0f);
            question.RectTransform.AnchoredPosition = new Vector2(200f, 0f);
        }, "glyph-fallback.png", frames: 3);
        // If the font held this character, the comparison below would prove nothing about the
        // fallback.
        Assert.False(missing!.Face.HasGlyph(Missing[0]));
        bool[] a = Mask(shot, missing), b = Mask(shot, question!);
        int lit = a.Count(x => x);
        int same = a.Zip(b).Count(p => p.First == p.Second);
        // Two blank masks would also match, so some lit pixels are required first.
        Assert.True(lit > 100, "nothing drawn for the missing character");
        // In masks of 40,000 pixels, fewer than 800 may differ.
        Assert.True(same > a.Length * 0.98, $"the missing character does not draw as '?' ({same} of {a.Length} pixels alike)");
    }

    private static bool[] Mask(Texture2D shot, Text text)
    {
        Rect r = RectTransformUtility.ScreenRect(text.RectTransform, null);
        var mask = new bool[(int)r.Width * (int)r.Height];
        for (int y = 0; y < (int)r.Height; y++)
        {
            // Row by row from the rectangle's minimum corner; white text on black lets red alone
            // decide.
            for (int x = 0; x < (int)r.Width; x++) mask[y * (int)r.Width + x] = shot.GetPixel((int)r.XMin + x, (int)r.YMin + y).R > 128;
        }
        return mask;
    }
}
