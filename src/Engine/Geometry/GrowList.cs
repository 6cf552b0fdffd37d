using System.Runtime.CompilerServices;

namespace Engine.Geometry;

/// <summary>An array with a count that grows by doubling and keeps its storage when cleared.</summary>
internal sealed class GrowList<T>
{
    public T[] Items;
    public int Count;

    public GrowList(int capacity = 16) => Items = new T[Math.Max(1, capacity)];

    public Span<T> Span => Items.AsSpan(0, Count);

    public ref T this[int i] => ref Items[i];

    // the adds are small enough to inline into the cutter's loops; growing is kept out of line
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T value)
    {
        var items = Items;
        int n = Count;
        if ((uint)n < (uint)items.Length)
        {
            items[n] = value;
            Count = n + 1;
        }
        else AddGrowing(value);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void AddGrowing(T value)
    {
        Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = value;
    }

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="extra"/> more items, so that many adds need no growing.</summary>
    public void Reserve(int extra)
    {
        if (Items.Length - Count < extra) Array.Resize(ref Items, Math.Max(Count + extra, Items.Length * 2));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add3(T a, T b, T c)
    {
        var items = Items;
        int n = Count;
        if ((uint)(n + 2) < (uint)items.Length)
        {
            items[n] = a; items[n + 1] = b; items[n + 2] = c;
            Count = n + 3;
        }
        else Add3Growing(a, b, c);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Add3Growing(T a, T b, T c)
    {
        if (Items.Length - Count < 3) Array.Resize(ref Items, Items.Length * 2 + 3);
        var items = Items;
        int n = Count;
        items[n] = a; items[n + 1] = b; items[n + 2] = c;
        Count = n + 3;
    }

    /// <summary>Sets the count to <paramref name="count"/>, filling every slot with <paramref name="value"/>.</summary>
    public void Fill(int count, T value)
    {
        if (Items.Length < count) Items = new T[Math.Max(count, Items.Length * 2)];
        Count = count;
        Array.Fill(Items, value, 0, count);
    }

    /// <summary>Sets the count to <paramref name="count"/>, leaving the slots' contents as they are (to be overwritten).</summary>
    public void SetCount(int count)
    {
        if (Items.Length < count) Items = new T[Math.Max(count, Items.Length * 2)];
        Count = count;
    }

    public void CopyFrom(GrowList<T> other)
    {
        if (Items.Length < other.Count) Items = new T[Math.Max(other.Count, Items.Length * 2)];
        Array.Copy(other.Items, Items, other.Count);
        Count = other.Count;
    }
}
