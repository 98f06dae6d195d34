using System.Collections;

namespace Storyvane.Game.Check;

/// <summary>
/// A spawn or destroy parameter list handed to an effect on the scratch stage: the line's elements followed by
/// absent ones up to <see cref="Length"/>, so that the effect reads every position it has; it records each read.
/// </summary>
internal sealed class RecordingParameters(IReadOnlyList<string?> elements) : IReadOnlyList<string?>
{
    /// <summary>More positions than any effect has.</summary>
    public const int Length = 128;

    /// <summary>The highest position read, or -1.</summary>
    public int HighestRead { get; private set; } = -1;

    /// <summary>The position read last, or -1.</summary>
    public int LastRead { get; private set; } = -1;

    public int Count => Math.Max(Length, elements.Count);

    public string? this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            LastRead = index;
            HighestRead = Math.Max(HighestRead, index);
            return index < elements.Count ? elements[index] : null;
        }
    }

    public IEnumerator<string?> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
