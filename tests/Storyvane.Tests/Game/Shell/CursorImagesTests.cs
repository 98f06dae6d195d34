/*
 * Loads cursor settings from a temporary content folder and checks that good JSON gives both
 * images, while a bad entry raises InvalidDataException naming the settings file and the problem.
 * The constructor builds the folder with one image beside the settings and one above them, and
 * each case then writes its own JSON before calling Load. xUnit makes a new instance per case, so
 * no case sees another's files, and Dispose removes the folder.
 */
using System.Buffers.Binary;
using Storyvane.Game.Shell;

namespace Storyvane.Tests.Game.Shell;

public sealed class CursorImagesTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("storyvane-cursors-").FullName;

    public CursorImagesTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "cursors"));
        WritePng(Path.Combine(content, "cursors", "a.png"), 32, 32);
        // A readable image one level above the cursors folder, so the "../outside.png" case must
        // fail for its path and not because the file is missing.
        WritePng(Path.Combine(content, "outside.png"), 32, 32);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// A constant, because attribute arguments accept only constant expressions; the cases join it
    /// in as their valid entry.
    /// </summary>
    private const string Good = "{ \"image\": \"a.png\", \"hotSpot\": [1, 2] }";

    [Theory]
    [InlineData("{ \"normal\": " + Good + ", \"onButton\": " + Good + " }", null)]
    [InlineData("[1, 2]", "top level")]
    [InlineData("{ \"normal\": 5, \"onButton\": 5 }", "'normal' needs")]
    [InlineData("{ \"normal\": { \"image\": \"a.png\", \"hotSpot\": [\"1\", 2] }, \"onButton\": " + Good + " }", "'normal' needs")]
    [InlineData("{ \"normal\": { \"image\": \"a.png\", \"hotSpot\": [1, 1e400] }, \"onButton\": " + Good + " }", "'normal' needs")]
    [InlineData("{ \"normal\": { \"image\": 3, \"hotSpot\": [1, 2] }, \"onButton\": " + Good + " }", "'normal' needs")]
    [InlineData("{ \"normal\": " + Good + ", \"onButton\": { \"image\": \"../outside.png\", \"hotSpot\": [1, 2] } }", "leaves the content folder")]
    [InlineData("{ \"normal\": " + Good + ", \"onButton\": { \"image\": \"/etc/passwd\", \"hotSpot\": [1, 2] } }", "is not a relative path")]
    [InlineData("{ \"normal\": " + Good + ", \"onButton\": { \"image\": \"a\\u0000.png\", \"hotSpot\": [1, 2] } }", "NUL")]
    [InlineData("{ \"normal\": " + Good + ", \"onButton\": { \"image\": \"\\uD800.png\", \"hotSpot\": [1, 2] } }", "not valid Unicode")]
    [InlineData("{ \"normal\": " + Good + ", \"onButton\": { \"image\": \"missing.png\", \"hotSpot\": [1, 2] } }", "missing.png")]
    [InlineData("{ \"normal\": { \"image\": \"a.png\", \"hotSpot\": [40, 2] }, \"onButton\": " + Good + " }", "lies outside")]
    [InlineData("{ \"normal\": ", "line 1")]
    public void Cursor_settings_load_or_fail_with_the_file_and_the_entry(string json, string? problem)
    {
        File.WriteAllText(Path.Combine(content, "cursors", CursorImages.FileName), json);

        if (problem is null)
        {
            CursorImages images = CursorImages.Load(content);
            Assert.Equal((32, 32), (images.Normal.Width, images.Normal.Height));
            return;
        }

        InvalidDataException error = Assert.Throws<InvalidDataException>(() => CursorImages.Load(content));
        Assert.Contains(CursorImages.FileName, error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes just a PNG signature and header chunk: 8 + 4 + 4 + 13 + 4 = 33 bytes, with width at
    /// offset 16 and height at 20, big-endian as PNG requires. There is no pixel data, so the tests
    /// cover loading by header size only.
    /// </summary>
    private static void WritePng(string path, int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(path, bytes);
    }
}
