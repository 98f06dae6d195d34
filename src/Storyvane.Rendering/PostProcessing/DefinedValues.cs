namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// Whether a value of <typeparamref name="T"/> has a name, without allocating: the runtime's own check rebuilds its
/// cached names after a garbage collection, which would allocate in the middle of a frame.
/// </summary>
internal static class DefinedValues<T>
    where T : struct, Enum
{
    private static readonly T[] Values = Enum.GetValues<T>();

    public static bool Contains(T value)
    {
        foreach (T defined in Values)
        {
            if (EqualityComparer<T>.Default.Equals(defined, value))
            {
                return true;
            }
        }

        return false;
    }
}
