using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// An open-addressed table from 64-bit cell keys to two ints, emptied in constant time: a slot is
/// in use when it carries the current generation. Kept at most half full.
/// </summary>
internal sealed class CellTable
{
    public struct Slot
    {
        public ulong Key;
        public int Generation;
        public int A;
        public int B;
    }

    public Slot[] Slots = new Slot[64];

    /// <summary>The slots in use, in the order their keys were added.</summary>
    public int[] Used = new int[32];
    public int Count;
    private int _generation;
    private int _shift = 64 - 6;

    /// <summary>Empties the table, sized for up to <paramref name="keys"/> keys.</summary>
    public void Reset(int keys)
    {
        Count = 0;
        int capacity = Slots.Length;
        while (capacity < keys * 2) capacity *= 2;
        if (capacity != Slots.Length)
        {
            Slots = new Slot[capacity];
            _shift = 64 - BitOperations.Log2((uint)capacity);
            _generation = 0;
        }
        if (Used.Length < keys) Used = new int[Math.Max(keys, Used.Length * 2)];
        if (++_generation == int.MaxValue)
        {
            Array.Clear(Slots);
            _generation = 1;
        }
    }

    /// <summary>The slot of <paramref name="key"/>, added with A = B = 0 when new.</summary>
    public int FindOrAdd(ulong key)
    {
        int mask = Slots.Length - 1;
        for (int i = Hash(key); ; i = (i + 1) & mask)
        {
            ref var s = ref Slots[i];
            if (s.Generation != _generation)
            {
                s.Generation = _generation;
                s.Key = key;
                s.A = 0;
                s.B = 0;
                Used[Count++] = i;
                return i;
            }
            if (s.Key == key) return i;
        }
    }

    /// <summary>The slot of <paramref name="key"/>, or -1.</summary>
    public int Find(ulong key)
    {
        int mask = Slots.Length - 1;
        for (int i = Hash(key); ; i = (i + 1) & mask)
        {
            ref readonly var s = ref Slots[i];
            if (s.Generation != _generation) return -1;
            if (s.Key == key) return i;
        }
    }

    private int Hash(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);
}
