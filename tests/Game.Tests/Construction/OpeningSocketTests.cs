using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>
/// The game's own walls with openings take what closes them: the placer's socket ray through the
/// opening finds a socket that takes the barricade of that custom type, and the barricade posed on it
/// fills the gap without reaching into the wall's own boxes.
/// </summary>
public sealed class OpeningSocketTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 64f);

    public OpeningSocketTests()
    {
        UIWorld.UseRepositoryContent();
        BodyItems.Load();
    }

    public void Dispose() => ItemsLoader.database.Clear();

    [Theory]
    [InlineData(17002, 16001, "door")]     // wooden doorway, wooden door
    [InlineData(17016, 16002, "door")]     // metal doorway, metal door
    [InlineData(17010, 16007, "window")]   // wooden window wall, window shutter
    [InlineData(17017, 16009, "window")]   // metal window wall, metal shutter
    public void A_wall_with_an_opening_takes_its_barricade_in_the_gap(int wall, int barricade, string customType)
    {
        GameObject piece = EngineObject.Instantiate(ItemsLoader.GetItem(wall)!.worldmodel!);
        piece.SetActive(true);
        piece.Transform.Position = new Vector3(20f, 0f, 30f);
        piece.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        host.Step();
        Assert.Equal(customType, BarricadeStats.GetStats(barricade)!.customType);

        // From a player's eye 2 m before the opening's middle, straight at it.
        Vector3 opening = piece.Transform.Position + new Vector3(0f, customType == "door" ? 1.6f : 1.55f, 0f);
        Vector3 eye = opening - piece.Transform.Forward * 2f;
        Assert.True(Physics.Raycast(eye, piece.Transform.Forward, out RaycastHit hit, 4f, RayMasks.SOCKET, QueryTriggerInteraction.Collide));
        BuildingSupport? support = Placing.SupportAt(hit, custom: true, customType, default);
        Assert.NotNull(support);
        Assert.Null(Placing.SupportAt(hit, custom: true, customType == "door" ? "window" : "door", default));

        GameObject ghost = EngineObject.Instantiate(ItemsLoader.GetItem(barricade)!.worldmodel!);
        ghost.SetActive(true);
        Placing.PoseOnSocket(ghost.Transform, hit, support!);
        host.Step();
        Bounds filled = Bounds(ghost);
        Vector3 right = piece.Transform.Right, offset = filled.Center - piece.Transform.Position;
        float width = MathF.Abs(right.X) * filled.Size.X + MathF.Abs(right.Z) * filled.Size.Z;
        (float sill, float lintel, float gap) = customType == "door" ? (0f, 2.2f, 1.2f) : (1f, 2.1f, 1.4f);
        Assert.InRange(Vector3.Dot(offset, right), -0.05f, 0.05f);
        Assert.InRange(Vector3.Dot(offset, piece.Transform.Forward), -0.15f, 0.15f);
        Assert.InRange(filled.Min.Y - piece.Transform.Position.Y, sill - 0.01f, sill + 0.05f);
        Assert.InRange(filled.Max.Y - piece.Transform.Position.Y, sill + 0.5f, lintel + 0.01f);
        Assert.InRange(width, 0.5f, gap);
    }

    private static Bounds Bounds(GameObject root)
    {
        Renderer[] parts = root.GetComponentsInChildren<Renderer>(true);
        Bounds all = parts[0].WorldBounds;
        foreach (Renderer part in parts) all.Encapsulate(part.WorldBounds);
        return all;
    }
}
