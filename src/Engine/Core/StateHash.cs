using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A 64-bit FNV-1a hash of a run's state, fed value by value. Floats are hashed by their bits, so two states
/// hash alike only when they are the same to the last bit.
/// </summary>
public struct StateHash
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    ulong _h;
    bool _started;

    public readonly ulong Value => _started ? _h : Offset;

    public void Add(ReadOnlySpan<byte> bytes)
    {
        if (!_started) { _h = Offset; _started = true; }
        for (int i = 0; i < bytes.Length; i++) _h = (_h ^ bytes[i]) * Prime;
    }

    public void Add(uint v)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        Add(b);
    }

    public void Add(int v) => Add(unchecked((uint)v));
    public void Add(bool v) => Add(v ? 1u : 0u);
    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>The hash as 16 hexadecimal digits.</summary>
    public readonly override string ToString() => Value.ToString("x16");
}
