namespace Storyvane.Engine.Storage;

/// <summary>Writes files so that a crash mid-write never loses the previous content.</summary>
public static class AtomicFile
{
    /// <summary>Writes the bytes to a temporary file beside <paramref name="path"/>, flushes it, then moves it over the target.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string fullPath = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(fullPath) ?? ".";
        Directory.CreateDirectory(directory);
        string temporary = Path.Combine(directory, $".{Path.GetFileName(fullPath)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, fullPath, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Deletes the temporary files that writers killed mid-write left in <paramref name="directory"/>: those whose
    /// writing process no longer runs. A write still under way in a running game is left alone.
    /// </summary>
    /// <returns>How many files were deleted; a folder that can't be listed counts none.</returns>
    public static int CleanStaleTemporaries(string directory)
    {
        int deleted = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                if (WriterOf(Path.GetFileName(file)) is int writer && !IsRunning(writer))
                {
                    File.Delete(file);
                    deleted++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could not be deleted now is tried again the next time the folder is opened.
        }

        return deleted;
    }

    /// <summary>The process id in a temporary file's name <c>.&lt;name&gt;.&lt;pid&gt;.&lt;guid&gt;.tmp</c>, or null.</summary>
    private static int? WriterOf(string name)
    {
        string[] parts = name.Split('.');
        return parts.Length >= 5 && parts[^1] == "tmp" && parts[^2].Length == 32 && int.TryParse(parts[^3], out int pid) ? pid : null;
    }

    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
