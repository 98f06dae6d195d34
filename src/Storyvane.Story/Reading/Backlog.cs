namespace Storyvane.Story.Reading;

/// <summary>
/// The lines shown so far, oldest first, up to <see cref="Capacity"/> of them: past that the oldest line is dropped,
/// so a long story keeps a bounded history.
/// </summary>
public sealed class Backlog
{
    private readonly BacklogEntry[] ring;
    private int first;

    public Backlog(int capacity = 200)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new BacklogEntry[capacity];
    }

    public int Capacity => ring.Length;

    public int Count { get; private set; }

    /// <summary>Entry <paramref name="index"/>, 0 being the oldest kept.</summary>
    public BacklogEntry this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            return ring[(first + index) % ring.Length];
        }
    }

    public void Add(BacklogEntry entry)
    {
        if (Count == ring.Length)
        {
            ring[first] = entry;
            first = (first + 1) % ring.Length;
            return;
        }

        ring[(first + Count) % ring.Length] = entry;
        Count++;
    }

    /// <summary>Drops the newest entries so that <paramref name="count"/> remain (a step back in the story).</summary>
    public void TrimTo(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        while (Count > count)
        {
            Count--;
            ring[(first + Count) % ring.Length] = null!;
        }
    }

    public void Clear() => TrimTo(0);

    /// <summary>The kept entries, oldest first (a copy).</summary>
    public IReadOnlyList<BacklogEntry> ToList()
    {
        var list = new List<BacklogEntry>(Count);
        for (int i = 0; i < Count; i++)
        {
            list.Add(this[i]);
        }

        return list;
    }
}
