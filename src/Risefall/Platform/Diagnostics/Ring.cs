/*
 * Stores items in a fixed array used as a circle: start marks the oldest, and the indexer, which
 * enumeration also reads through, counts from there.
 */
using System.Collections;

namespace Risefall.Platform;

/// <summary>A list of the latest items up to a fixed number: adding to a full ring drops the oldest.</summary>
public sealed class Ring<T>(int capacity) : IReadOnlyList<T>
{
    private readonly T[] items = new T[capacity];
    private int start;

    public int Count { get; private set; }

    public int Capacity => items.Length;

    /// <summary>
    /// The uint casts make a negative index fail too; with 4 full slots and start 3, index 2 reads
    /// slot (3 + 2) % 4 = 1.
    /// </summary>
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
        // Drops the references the slots hold, so the ring keeps no cleared item alive.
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
