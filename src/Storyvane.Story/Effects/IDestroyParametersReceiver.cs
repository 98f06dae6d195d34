namespace Storyvane.Story.Effects;

/// <summary>Receives the destroy command's positional parameters.</summary>
public interface IDestroyParametersReceiver
{
    void SetDestroyParameters(IReadOnlyList<string?>? parameters);
}
