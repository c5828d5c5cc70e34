/*
 * Checks that navigation graphs survive being written to bytes and read back, and that unreadable
 * bytes are reported through the log instead of an exception. Most tests scan the fixture map,
 * serialize the graph and then either compare the loaded copy field by field or damage the bytes
 * first. The format as used here is a 16-byte header followed by a deflate-compressed payload.
 * Payload and Wrap take the two apart and join them again with a matching length and checksum, so
 * that a fault can be placed either in the envelope or in the contents.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Corvanth.Engine.Tests.Navigation;

using Navigation = Corvanth.Engine.Navigation;

/// <summary>Graphs to bytes and back, several graphs at once, and bytes that are not graphs.</summary>
public class GraphBytesTests
{
    /// <summary>
    /// Start of the message logged for bytes that can't be read; the damage tests recognize the
    /// failure by it.
    /// </summary>
    private const string ReadError = "Navigation graphs could not be read: ";

    public GraphBytesTests()
    {
        _ = new HeadlessHost();
    }

    /// <summary>
    /// Compares floats by their bits, so that a change from 0 to -0 shows up, which ordinary
    /// equality would let pass.
    /// </summary>
    private static int[] Bits(float[] values) => MemoryMarshal.Cast<float, int>(values).ToArray();

    private static void AssertSameGraph(NavGraph expected, NavGraph actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.CellSize, actual.CellSize);
        Assert.Equal(expected.AgentRadius, actual.AgentRadius);
        Assert.Equal(expected.AgentHeight, actual.AgentHeight);
        Assert.Equal(expected.MaxClimb, actual.MaxClimb);
        Assert.Equal(expected.MaxSlope, actual.MaxSlope);
        Assert.Equal(expected.LayerMask, actual.LayerMask);
        Assert.Equal(expected.ForcedBoundsCenter, actual.ForcedBoundsCenter);
        Assert.Equal(expected.ForcedBoundsSize, actual.ForcedBoundsSize);
        Assert.Equal(expected.TileCells, actual.TileCells);
        Assert.Equal(expected.IsScanned, actual.IsScanned);
        // An unscanned graph has no grid, so only its settings are compared. IsScanned was checked
        // just before, so the other graph is known to agree on that.
        if (expected.Grid is not { } a) return;
        NavGrid b = actual.Grid!;
        Assert.Equal((a.OriginX, a.OriginZ, a.CellSize, a.Width, a.Depth), (b.OriginX, b.OriginZ, b.CellSize, b.Width, b.Depth));
        Assert.Equal(Bits(a.BaseY), Bits(b.BaseY));
        Assert.Equal(a.BaseLinks, b.BaseLinks);
        Assert.Equal(a.ExtraColumn, b.ExtraColumn);
        Assert.Equal(Bits(a.ExtraY), Bits(b.ExtraY));
        Assert.Equal(a.ExtraLinks, b.ExtraLinks);
        Assert.Equal(a.Regions, b.Regions);
    }

    private static NavGraph ScannedFixture()
    {
        // The map has to stand before Scan reads it. The graph isn't added to Navigation here;
        // tests that need it there do so themselves.
        NavMaps.BuildFixture();
        NavGraph graph = NavMaps.FixtureGraph();
        graph.Scan();
        return graph;
    }

    [Fact]
    public void A_scanned_graph_comes_back_from_its_bytes_the_same_and_writes_the_same_bytes()
    {
        NavGraph scanned = ScannedFixture();
        // Makes sure the extra-cell arrays hold something; comparing empty arrays would prove
        // nothing about how they are stored.
        Assert.True(scanned.Grid!.ExtraColumn.Length > 0, "the fixture has cells above others (the ramp's top end)");
        byte[] bytes = Navigation.SerializeGraph(scanned);

        NavGraph loaded = Assert.Single(Navigation.DeserializeGraphs(bytes));
        AssertSameGraph(scanned, loaded);
        // Writing the loaded copy again catches what the field comparison doesn't look at, and
        // shows that the output depends on the graph's contents alone.
        Assert.Equal(bytes, Navigation.SerializeGraph(loaded));

        var a = new NavPath();
        var b = new NavPath();
        Assert.True(scanned.FindPath(new Vector3(30f, 0f, -20f), NavMaps.PlatformCentre, a));
        Assert.True(loaded.FindPath(new Vector3(30f, 0f, -20f), NavMaps.PlatformCentre, b));
        Assert.Equal(a.Corners, b.Corners);
    }

    [Fact]
    public void Graphs_load_after_those_there_are_and_are_removed_and_cleared()
    {
        NavGraph fixture = Navigation.AddGraph(ScannedFixture());
        var unscanned = new NavGraph("not yet") { CellSize = 0.25f, AgentRadius = 0.3f, MaxSlope = 40f, LayerMask = 1 << 19, ForcedBoundsCenter = new Vector3(1f, 2f, 3f) };
        byte[] both = Navigation.SerializeGraphs([unscanned, fixture]);

        IReadOnlyList<NavGraph> added = Navigation.AddGraphs(both);

        Assert.Equal(2, added.Count);
        // Loaded graphs go behind those already there, in the order of the bytes. Names needn't be
        // unique: the second "fixture" is a separate copy, which is why identity is checked with
        // Same.
        Assert.Equal(["fixture", "not yet", "fixture"], Navigation.Graphs.Select(g => g.Name));
        Assert.Same(fixture, Navigation.Graphs[0]);
        AssertSameGraph(unscanned, added[0]);
        AssertSameGraph(fixture, added[1]);

        Assert.True(Navigation.RemoveGraph(fixture));
        Assert.False(Navigation.RemoveGraph(fixture));
        Assert.Equal([added[0], added[1]], Navigation.Graphs);
        var path = new NavPath();
        Assert.True(Navigation.FindPath(Vector3.Zero, new Vector3(5f, 0f, 5f), path));
        // With the first fixture removed, the unscanned graph comes first in the list but has no
        // cells to offer, so the path must come from the loaded fixture behind it.
        Assert.Same(added[1], path.Graph);

        Navigation.ClearGraphs();
        Assert.Empty(Navigation.Graphs);
        Assert.False(Navigation.FindPath(Vector3.Zero, new Vector3(5f, 0f, 5f), path));
    }

    private static byte[] Payload(byte[] good)
    {
        var inflated = new MemoryStream();
        // Skips the 16 header bytes, which are not compressed, and inflates the rest.
        using (var input = new DeflateStream(new MemoryStream(good, 16, good.Length - 16), CompressionMode.Decompress)) input.CopyTo(inflated);
        return inflated.ToArray();
    }

    /// <summary>Good bytes' header around another payload, with its length and checksum, so only the check of its contents can catch a fault.</summary>
    private static byte[] Wrap(byte[] good, byte[] payload)
    {
        var output = new MemoryStream();
        output.Write(good, 0, 16);
        // The deflate stream has to be closed before the bytes are taken, since it writes its last
        // block only then; leaveOpen keeps the memory stream usable afterwards.
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(payload);
        byte[] result = output.ToArray();
        // The header holds the length at byte 8 and the CRC-32 at byte 12, both little-endian and
        // both of the uncompressed payload.
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(8), payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(12), Crc32.Compute(payload));
        return result;
    }

    private static byte[] WithPayload(byte[] good, Action<byte[]> change)
    {
        byte[] payload = Payload(good);
        change(payload);
        return Wrap(good, payload);
    }

    /// <summary>Where the first links array starts in the fixture's payload (name "fixture" of 7 bytes).</summary>
    private static int LinksOffset(NavGraph g) => 4 + 7 + 5 * 4 + 4 + 6 * 4 + 4 + 1 + 3 * 4 + 3 * 4 + g.Grid!.ColumnCount * 4;

    /// <summary>
    /// Pairs a kind of damage, handled by name in Damage, with a piece of the message it must
    /// cause. Each new entry needs a case there, or the default branch throws.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "too short for a header" },
        { "someone else's file", "not navigation graphs" },
        { "a newer version", "format version 2 is not 1" },
        { "cut in the payload", "bytes, not" },
        { "a wrong checksum", "checksum" },
        { "a compressed stream that is not one", "damaged" },
        { "a payload length too big", "bytes, not" },
        { "a negative payload length", "out of range" },
        { "bytes after the last graph", "follow the last graph" },
        { "a link out of the grid", "leaves the grid" },
        { "a link to a missing floor", "names a missing cell" },
        { "a huge grid", "columns" },
    };

    private static byte[] Damage(string how, byte[] good, NavGraph g)
    {
        byte[] bad = (byte[])good.Clone();
        switch (how)
        {
            case "empty": return [];
            case "someone else's file": return "PK\u0003\u0004 this is a zip file, honestly"u8.ToArray();
            // The version is at byte 4; raising it from 1 to 2 gives the "format version 2 is not
            // 1" message.
            case "a newer version": bad[4] = 2; return bad;
            case "cut in the payload": return good[..(good.Length / 2)];
            // An XOR with a value other than zero is certain to change the stored checksum,
            // whatever it was.
            case "a wrong checksum": bad[12] ^= 0x5A; return bad;
            // Keeps the header and puts an invalid stream behind it: the low bits of 0xFF announce
            // a deflate block of the reserved type.
            case "a compressed stream that is not one": return [.. good[..16], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF];
            case "a payload length too big": BinaryPrimitives.WriteInt32LittleEndian(bad.AsSpan(8), BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(8)) + 1000); return bad;
            case "a negative payload length": BinaryPrimitives.WriteInt32LittleEndian(bad.AsSpan(8), -5); return bad;
            // Goes through Wrap, so length and checksum include the three extra bytes and only the
            // check for leftovers can object.
            case "bytes after the last graph": return Wrap(good, [.. Payload(good), 1, 2, 3]);
            case "a link out of the grid":
                // The second byte plane holds the -X link: from a ground cell on the west edge it leaves the grid.
                return WithPayload(good, p => p[LinksOffset(g) + g.Grid!.ColumnCount + 64 * g.Grid.Width] |= 0x01);
            case "a link to a missing floor":
                // The first byte plane this time, at the cell in row 64 and column 64. Setting its
                // low four bits names a floor that doesn't exist in the neighbouring column.
                return WithPayload(good, p => p[LinksOffset(g) + g.Grid!.Width * 64 + 64] |= 0x0F);
            case "a huge grid":
                // Steps back from the links over the 4-byte heights and the three 4-byte numbers
                // before them, to the first of those three, and sets it to 1,048,576. Reading must
                // refuse this by the column count.
                return WithPayload(good, p => BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(LinksOffset(g) - g.Grid!.ColumnCount * 4 - 12), 1 << 20));
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_bytes_are_logged_load_nothing_and_leave_the_loaded_graphs_alone(string how, string reason)
    {
        NavGraph g = ScannedFixture();
        byte[] bad = Damage(how, Navigation.SerializeGraph(g), g);
        NavGraph kept = Navigation.AddGraph(new NavGraph("kept"));
        // Capturing starts after the setup, so the single entry expected below comes from
        // AddGraphs.
        using var capture = new LogCapture();

        IReadOnlyList<NavGraph> added = Navigation.AddGraphs(bad);

        Assert.Empty(added);
        // Nothing of the damaged data may remain in the list, and the graph loaded earlier must
        // still be there.
        Assert.Equal([kept], Navigation.Graphs);
        (LogLevel level, string message) = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith(ReadError, message);
        Assert.True(message.Contains(reason, StringComparison.Ordinal), message);
    }

    [Fact]
    public void No_damage_to_the_bytes_makes_reading_throw()
    {
        NavGraph g = ScannedFixture();
        byte[] good = Navigation.SerializeGraph(g);
        // The fixed seed makes the 300 damaged inputs the same on each run, so a failure can be
        // repeated.
        var random = new Random(7);
        using var capture = new LogCapture();
        for (int round = 0; round < 300; round++)
        {
            // Rounds 0, 3, 6 and so on cut the bytes at a random length, possibly to nothing. The
            // others change one to four bytes, each by an XOR that is never zero.
            byte[] bad = round % 3 == 0 ? good[..random.Next(good.Length)] : (byte[])good.Clone();
            if (round % 3 != 0)
            {
                for (int flips = 1 + random.Next(4); flips > 0; flips--) bad[random.Next(bad.Length)] ^= (byte)(1 + random.Next(255));
            }
            IReadOnlyList<NavGraph> read = Navigation.DeserializeGraphs(bad);
            if (read.Count > 0) AssertSameGraph(g, read[0]); // a flip that changed nothing that counts
        }
        // Leaves up to ten rounds for flips without effect. In those the graph is read after all,
        // and has to equal the original.
        Assert.True(capture.Count(ReadError) >= 290);
    }
}
