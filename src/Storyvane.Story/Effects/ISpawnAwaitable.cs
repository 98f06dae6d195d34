using Storyvane.Story.Async;

namespace Storyvane.Story.Effects;

/// <summary>Something the spawn command can wait for, called right after the spawn parameters were set.</summary>
public interface ISpawnAwaitable
{
    Task AwaitSpawnAsync(OperationToken asyncToken);
}
