namespace Corvanth.Engine;

/// <summary>
/// The bytes of a download as they arrive, readable (and seekable within what arrived) by a decoder
/// on another thread: a read past the received end waits for more, or returns 0 once the download ended.
/// </summary>
internal sealed class ProgressiveDownloadStream : Stream
{
    private readonly object gate = new();
    private byte[] buffer;
    private int received;
    private bool ended;
    private bool cancelled;
    private long position;

    public ProgressiveDownloadStream(long? declaredLength)
    {
        DeclaredLength = declaredLength is > 0 and < int.MaxValue ? declaredLength : null;
        buffer = new byte[(int)Math.Clamp(DeclaredLength ?? 1 << 16, 1 << 12, 64 << 20)];
    }

    /// <summary>The length the server announced, if any.</summary>
    public long? DeclaredLength { get; }

    public int Received
    {
        get { lock (gate) return received; }
    }

    public bool Ended
    {
        get { lock (gate) return ended; }
    }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            if (received + bytes.Length > buffer.Length)
            {
                long size = Math.Max(received + (long)bytes.Length, buffer.Length * 2L);
                if (size > int.MaxValue - 64) throw new InvalidDataException("download too large");
                Array.Resize(ref buffer, (int)size);
            }
            bytes.CopyTo(buffer.AsSpan(received));
            received += bytes.Length;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>No more bytes will come (the download finished or failed).</summary>
    public void End()
    {
        lock (gate)
        {
            ended = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Wakes a waiting reader for good; its reads return 0 from now on.</summary>
    public void Cancel()
    {
        lock (gate)
        {
            cancelled = true;
            ended = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until at least <paramref name="count"/> bytes arrived or the download ended; returns what arrived.</summary>
    public int WaitForBytes(int count)
    {
        lock (gate)
        {
            while (received < count && !ended) Monitor.Wait(gate);
            return received;
        }
    }

    public override int Read(byte[] destination, int offset, int count) => Read(destination.AsSpan(offset, count));

    public override int Read(Span<byte> destination)
    {
        if (destination.IsEmpty) return 0;
        lock (gate)
        {
            while (position >= received && !ended) Monitor.Wait(gate);
            if (cancelled || position >= received) return 0;
            int n = (int)Math.Min(destination.Length, received - position);
            buffer.AsSpan((int)position, n).CopyTo(destination);
            position += n;
            return n;
        }
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;

    /// <summary>What has arrived; a decoder must not learn a length it would have to wait for.</summary>
    public override long Length
    {
        get { lock (gate) return received; }
    }

    public override long Position
    {
        get { lock (gate) return position; }
        set => Seek(value, SeekOrigin.Begin);
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        lock (gate)
        {
            long target = origin switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => position + offset,
                _ => received + offset,
            };
            position = Math.Max(0, target);
            return position;
        }
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] source, int offset, int count) => throw new NotSupportedException();
}
