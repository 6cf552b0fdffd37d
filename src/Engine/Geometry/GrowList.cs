namespace Engine.Geometry;

/// <summary>An array with a count that grows by doubling and keeps its storage when cleared.</summary>
internal sealed class GrowList<T>
{
    public T[] Items;
    public int Count;

    public GrowList(int capacity = 16) => Items = new T[Math.Max(1, capacity)];

    public Span<T> Span => Items.AsSpan(0, Count);

    public ref T this[int i] => ref Items[i];

    public void Add(T value)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = value;
    }

    public void Clear() => Count = 0;

    /// <summary>Sets the count to <paramref name="count"/>, filling every slot with <paramref name="value"/>.</summary>
    public void Fill(int count, T value)
    {
        if (Items.Length < count) Items = new T[Math.Max(count, Items.Length * 2)];
        Count = count;
        Array.Fill(Items, value, 0, count);
    }

    public void CopyFrom(GrowList<T> other)
    {
        if (Items.Length < other.Count) Items = new T[Math.Max(other.Count, Items.Length * 2)];
        Array.Copy(other.Items, Items, other.Count);
        Count = other.Count;
    }
}
