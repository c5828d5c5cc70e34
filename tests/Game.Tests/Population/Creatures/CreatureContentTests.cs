/*
 * Loads the real zombie and animal templates and checks them against the code that consumes them.
 * Names in the brain settings must exist in the state and sense factories, and the child objects
 * that the looks switch between must be present. Each vertex animation texture must also match its
 * mesh and clip table in size.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Population.Creatures;

/// <summary>The generated creature templates read cleanly and hold what the creature code looks for.</summary>
public sealed class CreatureContentTests
{
    [Theory]
    [InlineData("ai/zombie", new[] { "model", "standing", "fours", "lying" })]
    [InlineData("ai/animal", new[] { "deer_model", "pig_model", "deer_collider", "pig_collider" })]
    public void A_creature_template_reads_without_complaint_and_names_its_parts(string path, string[] children)
    {
        using var capture = new LogCapture();
        GameObject? template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        // The messages are joined so that a failing run prints the complaints themselves and not
        // just a count.
        string complaints = string.Join("\n", capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.True(complaints.Length == 0, complaints);
        AI ai = template!.GetComponent<AI>()!;
        Assert.NotNull(template.GetComponent<VisualAI>());
        Assert.NotEmpty(ai.stoicSettings.actions);
        // States and senses are bound by name through static factories, so a renamed state shows
        // up here with the missing key as the failure message.
        foreach (StoicAction action in ai.stoicSettings.actions) Assert.True(Stoic.stateFactory.ContainsKey(action.state), action.state);
        foreach (string sense in ai.stoicSettings.senses) Assert.True(Stoic.sensesFactory.ContainsKey(sense), sense);
        foreach (string child in children) Assert.NotNull(template.Transform.Find(child));
        // Inactive children are included, since models that are switched off in the template must
        // be right too.
        foreach (AnimifierVAT vat in template.GetComponentsInChildren<AnimifierVAT>(includeInactive: true))
        {
            MeshRenderer renderer = vat.GetComponent<MeshRenderer>()!;
            Assert.Equal(Material.VertexAnimationShader, renderer.SharedMaterial!.Shader);
            Texture2D positions = (Texture2D)renderer.SharedMaterial.GetTexture(VertexAnimation.VatTexture)!;
            Mesh mesh = vat.GetComponent<MeshFilter>()!.Mesh!;
            // One texture column per vertex, one row per frame of every clip.
            Assert.Equal(mesh.VertexCount, positions.Width);
            // With 4 clips of 30 frames, for example, the texture must be 120 rows high, and the
            // speed table below must hold 4 entries.
            Assert.Equal(renderer.SharedMaterial.GetFloat(VertexAnimation.VatSlices) * renderer.SharedMaterial.GetFloat(VertexAnimation.VatFrames), positions.Height);
            Assert.Equal((int)renderer.SharedMaterial.GetFloat(VertexAnimation.VatSlices), vat.vatSpeed.Length);
        }
    }
}
