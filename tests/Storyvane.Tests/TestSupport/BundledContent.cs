namespace Storyvane.Tests.TestSupport;

/// <summary>The game's bundled content folder (copied beside the tests), and copies of it that a test may edit.</summary>
internal static class BundledContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Copies every file of the bundled content into <paramref name="target"/> (made if missing).</summary>
    public static void CopyTo(string target)
    {
        foreach (string file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(target, Path.GetRelativePath(Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
