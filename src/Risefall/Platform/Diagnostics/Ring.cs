using System.Collections;

namespace Risefall.Platform;

/// <summary>The latest items up to a fixed capacity, oldest first: a record that may run for hours and must
/// not grow with them.</summary>
public sealed class Ring<T> : IReadOnlyList<T>
{
    private readonly T[] items;
    private int start;

    public Ring(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        items = new T[capacity];
    }

    public int Capacity => items.Length;

    public int Count { get; private set; }

    public T this[int index] =>
        (uint)index < (uint)Count ? items[(start + index) % items.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        if (Count < items.Length)
        {
            items[(start + Count) % items.Length] = item;
            Count++;
        }
        else
        {
            items[start] = item;
            start = (start + 1) % items.Length;
        }
    }

    public void Clear()
    {
        Array.Clear(items);
        start = 0;
        Count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
