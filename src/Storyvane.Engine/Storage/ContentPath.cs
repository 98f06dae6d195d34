namespace Storyvane.Engine.Storage;

/// <summary>
/// The one rule for a file named from outside input (a story, a save, a template, a settings file) inside a
/// content folder: the name is relative, holds no NUL or other control character, and resolves, symbolic links
/// followed, to a place inside the folder.
/// </summary>
/// <remarks>
/// Both "/" and "\" separate folders. The check compares whole resolved paths with a separator after the root, so a
/// sibling folder whose name merely starts with the root's (<c>content-evil</c> beside <c>content</c>) is outside.
/// Every existing part of the path that is a symbolic link is followed before the comparison, so a link inside the
/// folder that points out of it is outside too.
/// </remarks>
public static class ContentPath
{
    /// <summary>The full path of <paramref name="relativePath"/> under <paramref name="root"/>.</summary>
    /// <exception cref="ArgumentException">The name breaks the rule; the message says how, never naming a file outside.</exception>
    public static string Resolve(string root, string relativePath) =>
        TryResolve(root, relativePath, out string fullPath, out string? problem)
            ? fullPath
            : throw new ArgumentException($"'{Printable(relativePath)}' {problem}", nameof(relativePath));

    /// <summary>Applies the rule; on failure <paramref name="problem"/> says what is wrong (e.g. "leaves the content folder").</summary>
    public static bool TryResolve(string root, string? relativePath, out string fullPath, out string? problem)
    {
        fullPath = string.Empty;
        problem = Check(relativePath);
        if (problem is not null)
        {
            return false;
        }

        try
        {
            string realRoot = RealPath(Path.GetFullPath(root));
            string candidate = Path.GetFullPath(Path.Combine(realRoot, relativePath!.Replace('\\', '/')));
            if (!IsInside(realRoot, candidate) || !IsInside(realRoot, RealPath(candidate)))
            {
                problem = "leaves the content folder";
                return false;
            }

            fullPath = candidate;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "can't be resolved inside the content folder";
            return false;
        }
    }

    /// <summary>True when <paramref name="fullPath"/> is <paramref name="root"/> or lies below it (both full paths).</summary>
    public static bool IsInside(string root, string fullPath)
    {
        string trimmed = Path.TrimEndingDirectorySeparator(root);
        return string.Equals(fullPath, trimmed, StringComparison.Ordinal)
            || (fullPath.StartsWith(trimmed, StringComparison.Ordinal) && fullPath.Length > trimmed.Length
                && (fullPath[trimmed.Length] == Path.DirectorySeparatorChar || fullPath[trimmed.Length] == Path.AltDirectorySeparatorChar));
    }

    private static string? Check(string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            return "is empty";
        }

        foreach (char c in relativePath)
        {
            if (char.IsControl(c) || Path.GetInvalidPathChars().Contains(c))
            {
                return c == '\0' ? "holds a NUL character" : "holds a control character";
            }
        }

        if (Path.IsPathRooted(relativePath) || relativePath[0] is '/' or '\\' || (relativePath.Length >= 2 && relativePath[1] == ':'))
        {
            return "is not a relative path";
        }

        return null;
    }

    /// <summary>The path with every existing symbolic link along it followed (the parts that do not exist yet are kept).</summary>
    private static string RealPath(string fullPath, int depth = 0)
    {
        if (depth > 40)
        {
            throw new IOException("too many levels of symbolic links");
        }

        string? rootPart = Path.GetPathRoot(fullPath);
        string current = string.IsNullOrEmpty(rootPart) ? Path.DirectorySeparatorChar.ToString() : rootPart;
        string[] parts = fullPath[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!info.Exists && info.LinkTarget is null)
            {
                // Nothing more exists along the path: the rest is taken as written.
                return Path.GetFullPath(Path.Combine([next, .. parts[(i + 1)..]]));
            }

            // A link's target may itself lie under linked folders: it is resolved in turn.
            current = info.LinkTarget is null ? next : RealPath(Path.GetFullPath(info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? next), depth + 1);
        }

        return current;
    }

    /// <summary>The name with every control character shown as "?", for messages.</summary>
    public static string Printable(string? text) =>
        text is null ? string.Empty : new string([.. text.Select(c => char.IsControl(c) ? '?' : c)]);
}
