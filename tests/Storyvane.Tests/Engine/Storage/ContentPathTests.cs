/*
 * Tests that content names resolve only to places inside the content folder, and that file reads
 * stop at a size limit. The constructor builds a real folder tree with symbolic links, because a
 * name can look harmless as text and still lead outside through a link. Each case gets its own
 * tree, which Dispose removes.
 */
using Storyvane.Engine.Storage;

namespace Storyvane.Tests.Engine.Storage;

public sealed class ContentPathTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("storyvane-paths-").FullName;

    public ContentPathTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "bg"));
        // Shares its first letters with "content", so a prefix comparison without a trailing
        // separator would take it for the content folder.
        Directory.CreateDirectory(Path.Combine(root, "content-evil"));
        Directory.CreateDirectory(Path.Combine(root, "outside"));
        File.WriteAllText(Path.Combine(root, "content", "bg", "a.png"), "x");
        File.WriteAllText(Path.Combine(root, "outside", "secret.txt"), "x");
        // Two links inside the content folder, one leading out and one staying in: links are
        // judged by their target, not refused as such.
        File.CreateSymbolicLink(Path.Combine(root, "content", "out.txt"), Path.Combine(root, "outside", "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(root, "content", "in.png"), Path.Combine(root, "content", "bg", "a.png"));
        Directory.CreateSymbolicLink(Path.Combine(root, "content", "away"), Path.Combine(root, "outside"));
        // A relative target counts from the folder that holds the link, so this one leads from
        // content up to outside.
        File.CreateSymbolicLink(Path.Combine(root, "content", "relative.txt"), "../outside/secret.txt");
    }

    private string Content => Path.Combine(root, "content");

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Both slash styles and drive letters are covered whatever the platform. A name that does not
    /// exist yet is accepted inside the folder, but refused below a link that leads out.
    /// </summary>
    [Theory]
    [InlineData("bg/a.png", null)]
    [InlineData("bg\\a.png", null)]
    [InlineData("bg/../bg/a.png", null)]
    [InlineData("bg/not-yet.png", null)]
    [InlineData("in.png", null)]
    [InlineData("../content-evil/x.png", "leaves the content folder")]
    [InlineData("..\\content-evil\\x.png", "leaves the content folder")]
    [InlineData("../outside/secret.txt", "leaves the content folder")]
    [InlineData("out.txt", "leaves the content folder")]
    [InlineData("relative.txt", "leaves the content folder")]
    [InlineData("away/secret.txt", "leaves the content folder")]
    [InlineData("away/not-there.txt", "leaves the content folder")]
    [InlineData("/etc/passwd", "is not a relative path")]
    [InlineData("\\etc\\passwd", "is not a relative path")]
    [InlineData("C:\\Windows\\win.ini", "is not a relative path")]
    [InlineData("bg/a\0.png", "holds a NUL character")]
    [InlineData("bg/a\n.png", "holds a control character")]
    [InlineData("", "is empty")]
    [InlineData("   ", "is empty")]
    public void Names_are_kept_inside_the_content_folder(string name, string? problem)
    {
        bool inside = ContentPath.TryResolve(Content, name, out string full, out string? found);

        // The problem has to be null for accepted names and match the exact text for refused ones.
        Assert.Equal(problem, found);
        Assert.Equal(problem is null, inside);
        if (inside)
        {
            // The separator is part of the prefix so that a sibling such as content-evil cannot
            // match.
            Assert.StartsWith(Content + Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_content_folder_reached_through_a_link_still_holds_its_own_files()
    {
        // The root itself is a link here, so root and file must be resolved alike. Otherwise the
        // file's real path would seem to lie outside.
        string linkedRoot = Path.Combine(root, "linked-content");
        Directory.CreateSymbolicLink(linkedRoot, Content);

        Assert.True(ContentPath.TryResolve(linkedRoot, "bg/a.png", out _, out _));
        Assert.False(ContentPath.TryResolve(linkedRoot, "out.txt", out _, out _));
    }

    [Fact]
    public void A_file_over_the_limit_and_an_endless_device_are_refused_as_unreadable()
    {
        string big = Path.Combine(root, "big.json");
        // One byte over the 1024 limit used below, and within 2048, so the same file is both
        // accepted and refused.
        File.WriteAllBytes(big, new byte[1025]);

        Assert.Equal(1025, LimitedFile.ReadAllBytes(big, 2048).Length);
        Assert.Contains("larger than", Assert.ThrowsAny<IOException>(() => LimitedFile.ReadAllBytes(big, 1024)).Message, StringComparison.Ordinal);
        // /dev/zero never reaches an end, so the read has to give up at the limit instead of
        // waiting for the last byte.
        Assert.ThrowsAny<IOException>(() => LimitedFile.ReadAllBytes("/dev/zero", 1 << 20));
    }
}
