namespace Storyvane.Story.Effects;

/// <summary>Receives the spawn command's positional parameters (the list or any element may be absent).</summary>
public interface ISpawnParametersReceiver
{
    /// <summary>
    /// Called after the object was created for a spawn command (<paramref name="asap"/> false), and when a saved
    /// game restores the object with its stored parameters (<paramref name="asap"/> true).
    /// </summary>
    void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap);
}
