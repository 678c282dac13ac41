using System.Collections;

namespace Brantoleum.Replay;

/// <summary>
/// A growing list kept in blocks of <see cref="BlockLength"/> items that are never copied: growing costs one new
/// block when the last is full, not a copy of everything so far, and blocks reserved ahead cost nothing later.
/// </summary>
public sealed class BlockList<T> : IReadOnlyList<T>
{
    /// <summary>Items a block holds.</summary>
    public const int BlockLength = 1024;

    private readonly List<T[]> m_Blocks = new(64);
    private int m_Count;

    public int Count => m_Count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
            return m_Blocks[index / BlockLength][index % BlockLength];
        }
        set
        {
            if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
            m_Blocks[index / BlockLength][index % BlockLength] = value;
        }
    }

    public void Add(T item)
    {
        if (m_Count == m_Blocks.Count * BlockLength) m_Blocks.Add(new T[BlockLength]);
        m_Blocks[m_Count / BlockLength][m_Count % BlockLength] = item;
        m_Count++;
    }

    /// <summary>Makes room for <paramref name="items"/> items in all, so that adding up to them allocates nothing.</summary>
    public void Reserve(int items)
    {
        while (m_Blocks.Count * BlockLength < items) m_Blocks.Add(new T[BlockLength]);
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items in order without allocating.</summary>
    public struct Enumerator(BlockList<T> list) : IEnumerator<T>
    {
        private int m_Index = -1;

        public readonly T Current => list[m_Index];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++m_Index < list.m_Count;

        public void Reset() => m_Index = -1;

        public readonly void Dispose()
        {
        }
    }
}
