using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Corvanth.Engine;

/// <summary>
/// Graphs to bytes and back. Layout, little-endian: "CVNG", format version (u16), graph count (u16),
/// payload length (i32), CRC-32 of the payload (u32), then the payload deflated. The payload holds each
/// graph in turn: name (i32 length + UTF-8), cell size, agent radius, height, climb, slope (f32),
/// layer mask (i32), bounds centre and size (3 x f32 each), tile cells (i32), and a flag (u8) for
/// whether cells follow: then the grid's corner x and z and cell size (f32), width and depth (i32),
/// upper-cell count (i32), the lowest cell's height of every column (f32, NaN for none) and its links
/// (u32), the upper cells' columns (i32), heights (f32) and links (u32). Arrays are stored byte plane by
/// byte plane (all first bytes, then all second bytes...), which deflates far better. Reading checks
/// every length against the bytes there are before it allocates, the checksum, and every link.
/// </summary>
internal static class NavGraphFormat
{
    public const ushort Version = 1;
    private const int HeaderSize = 16;
    private const int MaxGraphs = 4096;
    private const int MaxNameBytes = 4096;
    private const int MaxPayload = 1 << 30;
    private static readonly byte[] Magic = "CVNG"u8.ToArray();

    public static byte[] Write(IReadOnlyList<NavGraph> graphs)
    {
        if (graphs.Count > MaxGraphs) throw new ArgumentException($"At most {MaxGraphs} graphs fit in one file.", nameof(graphs));
        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            foreach (NavGraph g in graphs) WriteGraph(w, g);
        }
        byte[] plain = payload.GetBuffer();
        int length = (int)payload.Length;
        var output = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderSize];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], (ushort)graphs.Count);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], Crc32.Compute(plain.AsSpan(0, length)));
        output.Write(header);
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(plain, 0, length);
        return output.ToArray();
    }

    private static void WriteGraph(BinaryWriter w, NavGraph g)
    {
        byte[] name = Encoding.UTF8.GetBytes(g.Name);
        if (name.Length > MaxNameBytes) throw new ArgumentException($"Graph name is longer than {MaxNameBytes} bytes.");
        w.Write(name.Length);
        w.Write(name);
        w.Write(g.CellSize);
        w.Write(g.AgentRadius);
        w.Write(g.AgentHeight);
        w.Write(g.MaxClimb);
        w.Write(g.MaxSlope);
        w.Write(g.LayerMask);
        WriteVector(w, g.ForcedBoundsCenter);
        WriteVector(w, g.ForcedBoundsSize);
        w.Write(g.TileCells);
        NavGrid? grid = g.Grid;
        w.Write((byte)(grid is null ? 0 : 1));
        if (grid is null) return;
        w.Write(grid.OriginX);
        w.Write(grid.OriginZ);
        w.Write(grid.CellSize);
        w.Write(grid.Width);
        w.Write(grid.Depth);
        w.Write(grid.ExtraColumn.Length);
        WritePlanes(w, grid.BaseY.AsSpan());
        WritePlanes(w, grid.BaseLinks.AsSpan());
        WritePlanes(w, grid.ExtraColumn.AsSpan());
        WritePlanes(w, grid.ExtraY.AsSpan());
        WritePlanes(w, grid.ExtraLinks.AsSpan());
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void WritePlanes<T>(BinaryWriter w, ReadOnlySpan<T> values) where T : unmanaged
    {
        ReadOnlySpan<byte> bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(values);
        int n = values.Length;
        var plane = new byte[n];
        for (int b = 0; b < 4; b++)
        {
            // Stored little-endian whatever the machine.
            int source = BitConverter.IsLittleEndian ? b : 3 - b;
            for (int k = 0; k < n; k++) plane[k] = bytes[k * 4 + source];
            w.Write(plane);
        }
    }

    /// <summary>The graphs in <paramref name="data"/>; throws <see cref="NavFormatException"/> when they can't be read.</summary>
    public static List<NavGraph> Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize) throw new NavFormatException($"{data.Length} bytes are too short for a header");
        if (!data[..4].SequenceEqual(Magic)) throw new NavFormatException("the data is not navigation graphs");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != Version) throw new NavFormatException($"format version {version} is not {Version}");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(data[6..]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        uint checksum = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
        if (length < 0 || length > MaxPayload) throw new NavFormatException($"payload length {length} is out of range");
        byte[] payload = Inflate(data[HeaderSize..], length);
        if (Crc32.Compute(payload) != checksum) throw new NavFormatException("the checksum does not match");
        var reader = new PayloadReader(payload);
        var graphs = new List<NavGraph>(count);
        for (int k = 0; k < count; k++) graphs.Add(ReadGraph(ref reader));
        if (reader.Remaining != 0) throw new NavFormatException($"{reader.Remaining} bytes follow the last graph");
        return graphs;
    }

    private static byte[] Inflate(ReadOnlySpan<byte> compressed, int length)
    {
        // Grows with what really comes out, so a false length can't make us allocate it up front.
        var output = new MemoryStream(Math.Min(length, 1 << 20));
        var buffer = new byte[81920];
        try
        {
            using var input = new DeflateStream(new MemoryStream(compressed.ToArray()), CompressionMode.Decompress);
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > length) throw new NavFormatException("the payload is longer than its header says");
                output.Write(buffer, 0, read);
            }
        }
        catch (InvalidDataException e)
        {
            throw new NavFormatException($"the compressed payload is damaged ({e.Message})");
        }
        if (output.Length != length) throw new NavFormatException($"the payload has {output.Length} bytes, not {length}");
        return output.ToArray();
    }

    private static NavGraph ReadGraph(ref PayloadReader r)
    {
        int nameLength = r.Int();
        if (nameLength < 0 || nameLength > MaxNameBytes) throw new NavFormatException($"name length {nameLength} is out of range");
        string name = Encoding.UTF8.GetString(r.Bytes(nameLength));
        var g = new NavGraph(name)
        {
            CellSize = r.Float(),
            AgentRadius = r.Float(),
            AgentHeight = r.Float(),
            MaxClimb = r.Float(),
            MaxSlope = r.Float(),
            LayerMask = r.Int(),
            ForcedBoundsCenter = r.Vector(),
            ForcedBoundsSize = r.Vector(),
            TileCells = r.Int(),
        };
        byte scanned = r.Byte();
        if (scanned > 1) throw new NavFormatException($"graph '{name}' has an unknown cell flag {scanned}");
        if (scanned == 0) return g;
        float originX = r.Float(), originZ = r.Float(), cell = r.Float();
        int width = r.Int(), depth = r.Int(), extras = r.Int();
        if (!float.IsFinite(originX) || !float.IsFinite(originZ) || !(cell >= 0.01f && cell <= 100f))
            throw new NavFormatException($"graph '{name}' has a grid corner or cell size out of range");
        if (width < 1 || depth < 1 || (long)width * depth > NavScanner.MaxColumns)
            throw new NavFormatException($"graph '{name}' has a grid of {width} x {depth} columns");
        int columns = width * depth;
        if (extras < 0 || (long)extras > (long)columns * (NavGrid.MaxLayers - 1))
            throw new NavFormatException($"graph '{name}' has {extras} upper cells");
        // Every array must fit in what is left before anything is allocated.
        if ((long)columns * 8 + (long)extras * 12 > r.Remaining)
            throw new NavFormatException($"graph '{name}' is cut short");
        float[] baseY = r.Floats(columns);
        uint[] baseLinks = r.UInts(columns);
        int[] extraColumn = r.Ints(extras);
        float[] extraY = r.Floats(extras);
        uint[] extraLinks = r.UInts(extras);
        foreach (float y in baseY)
        {
            if (float.IsInfinity(y)) throw new NavFormatException($"graph '{name}' has a cell height that is not a number");
        }
        int previous = -1;
        for (int e = 0; e < extras; e++)
        {
            int c = extraColumn[e];
            if (c < previous || c >= columns) throw new NavFormatException($"graph '{name}' has upper cells out of order");
            if (!float.IsFinite(extraY[e])) throw new NavFormatException($"graph '{name}' has a cell height that is not a number");
            previous = c;
        }
        if (NavGrid.FindLinkFault(width, depth, baseY, baseLinks, extraColumn, extraLinks) is { } fault)
            throw new NavFormatException($"graph '{name}': {fault}");
        g.Grid = new NavGrid(originX, originZ, cell, width, depth, baseY, baseLinks, extraColumn, extraY, extraLinks);
        return g;
    }

    /// <summary>Reads the payload in order; running past its end is a format error, never an exception of another kind.</summary>
    private ref struct PayloadReader(byte[] data)
    {
        private readonly byte[] data = data;
        private int position;

        public readonly int Remaining => data.Length - position;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n > Remaining) throw new NavFormatException("the payload is cut short");
            var span = new ReadOnlySpan<byte>(data, position, n);
            position += n;
            return span;
        }

        public ReadOnlySpan<byte> Bytes(int n) => Take(n);
        public byte Byte() => Take(1)[0];
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public Vector3 Vector() => new(Float(), Float(), Float());

        public float[] Floats(int n)
        {
            var values = new float[n];
            Planes(n, System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()));
            return values;
        }

        public uint[] UInts(int n)
        {
            var values = new uint[n];
            Planes(n, System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()));
            return values;
        }

        public int[] Ints(int n)
        {
            var values = new int[n];
            Planes(n, System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()));
            return values;
        }

        private void Planes(int n, Span<byte> target)
        {
            for (int b = 0; b < 4; b++)
            {
                ReadOnlySpan<byte> plane = Take(n);
                int slot = BitConverter.IsLittleEndian ? b : 3 - b;
                for (int k = 0; k < n; k++) target[k * 4 + slot] = plane[k];
            }
        }
    }
}
