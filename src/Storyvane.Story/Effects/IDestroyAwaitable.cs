using Storyvane.Story.Async;

namespace Storyvane.Story.Effects;

/// <summary>Something the destroy command waits for before the object is removed.</summary>
public interface IDestroyAwaitable
{
    Task AwaitDestroyAsync(OperationToken asyncToken);
}
