using System.Text;

namespace Storyvane.Engine.Storage;

/// <summary>
/// Reads whole files named by outside input with a size limit, so that a device or a huge file (<c>/dev/zero</c>, a
/// pasted log) can't exhaust memory. A file over the limit is an <see cref="IOException"/> like any unreadable file.
/// </summary>
public static class LimitedFile
{
    /// <summary>The limit for settings, saves, preferences and other small JSON files: 4 MiB.</summary>
    public const int SmallFileBytes = 4 << 20;

    /// <summary>The limit for stories and text tables: 64 MiB.</summary>
    public const int LargeFileBytes = 64 << 20;

    /// <summary>The whole file, refused when it holds more than <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">The file can't be read or is larger than the limit.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes = SmallFileBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.CanSeek && stream.Length > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }

        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (memory.Length + read > maxBytes)
            {
                throw TooLarge(path, maxBytes);
            }

            memory.Write(buffer, 0, read);
        }

        return memory.ToArray();
    }

    /// <summary>The file as text (UTF-8, a leading byte-order mark skipped; invalid bytes become U+FFFD).</summary>
    /// <exception cref="IOException">The file can't be read or is larger than the limit.</exception>
    public static string ReadAllText(string path, int maxBytes = SmallFileBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    private static IOException TooLarge(string path, int maxBytes) =>
        new($"'{Path.GetFileName(path)}' is larger than the {maxBytes / (1 << 20)} MiB this file may hold");
}
