namespace Storyvane.Story.Reading;

/// <summary>The last <see cref="Capacity"/> rollback points, newest last; older ones are dropped.</summary>
public sealed class RollbackHistory(int capacity = 100)
{
    private readonly LinkedList<RollbackPoint> points = new();

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public int Count => points.Count;

    public void Push(RollbackPoint point)
    {
        points.AddLast(point);
        if (points.Count > Capacity)
        {
            points.RemoveFirst();
        }
    }

    /// <summary>Removes and returns the newest point, or null when there is none.</summary>
    public RollbackPoint? Pop()
    {
        RollbackPoint? last = points.Last?.Value;
        if (last is not null)
        {
            points.RemoveLast();
        }

        return last;
    }

    public void Clear() => points.Clear();
}
