using System.Runtime.CompilerServices;

namespace Tarnvel;

/// <summary>
/// The argument array of a call that one sender makes again and again (transform updates): each
/// slot holds a box made once, and a new value is written into that box, so a send allocates
/// nothing. Only for calls that go to other peers: the network manager encodes a packet before
/// <see cref="MyView.RPC(string, RpcTarget, object[])"/> returns, so the next write cannot reach it.
/// </summary>
public sealed class RpcArgBuffer
{
    public RpcArgBuffer(params object[] initial)
    {
        Args = initial;
    }

    /// <summary>The array to pass to the RPC call.</summary>
    public object?[] Args { get; }

    /// <summary>Writes a value into the box of slot <paramref name="index"/>, which must hold a <typeparamref name="T"/>.</summary>
    public RpcArgBuffer Set<T>(int index, T value) where T : struct
    {
        object box = Args[index] ?? throw new InvalidOperationException("Slot " + index + " has no box.");
        if (box is not T) throw new InvalidOperationException("Slot " + index + " holds a " + box.GetType().Name + ", not a " + typeof(T).Name + ".");
        Unsafe.Unbox<T>(box) = value;
        return this;
    }
}
