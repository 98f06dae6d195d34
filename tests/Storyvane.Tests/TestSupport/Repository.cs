namespace Storyvane.Tests.TestSupport;

/// <summary>The repository the tests run from.</summary>
internal static class Repository
{
    /// <summary>The folder that holds Storyvane.slnx, above the test's output folder.</summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        string? directory = AppContext.BaseDirectory;
        while (directory is not null && !File.Exists(Path.Combine(directory, "Storyvane.slnx")))
        {
            directory = Path.GetDirectoryName(directory);
        }

        return directory ?? throw new DirectoryNotFoundException("The repository root (Storyvane.slnx) was not found above the test folder.");
    }
}
