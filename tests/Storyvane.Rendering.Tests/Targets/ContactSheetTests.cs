/*
 * Checks contact sheets, on which frames are shrunk, laid out in rows and labelled. One test
 * composes small synthetic frames and probes single pixels and label positions, and another checks
 * which frames are refused. The last runs the render command as a child process, decodes the PNG
 * it writes with LoadPng and compares the mean luminance of the cells. Expected positions come
 * from hand sums and from the sheet's own CellOf, LabelBand and Margin.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Tests.Targets;

public sealed class ContactSheetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own, which Dispose
    /// deletes with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("storyvane-sheet-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Frames_are_shrunk_by_the_block_mean_and_laid_out_in_rows_with_a_centred_label_under_each()
    {
        var sheet = new ContactSheet { Columns = 2, Shrink = 2, Margin = 4, LabelScale = 1 };
        sheet.Add(Checker(64, 32), 64, 32, "1 s");
        sheet.Add(Solid(64, 32, 200, 10, 60), 64, 32, "2.5 s");
        sheet.Add(Solid(64, 32, 0, 255, 0), 64, 32, "10 s");

        (byte[] rgba, int width, int height) = sheet.Compose();

        // Three frames in two columns need two rows. The width is 4 + 2 x 36 = 76, the margin
        // being counted once more than the columns.
        Assert.Equal((4 + (2 * (32 + 4)), 4 + (2 * (16 + sheet.LabelBand + 4))), (width, height));
        // The last pixel of the first cell. The mean of the block is 127.5, which must come out as
        // 128.
        Assert.Equal([128, 128, 128, 255], Pixel(rgba, width, 4 + 31, 4 + 15)); // each 2x2 block holds two black and two white
        // The second cell starts at 4 + 32 + 4 = 40; its first and last pixels are probed to pin
        // down its extent.
        Assert.Equal([200, 10, 60, 255], Pixel(rgba, width, 40, 4));
        Assert.Equal([200, 10, 60, 255], Pixel(rgba, width, 40 + 31, 4 + 15));
        Assert.Equal([0, 255, 0, 255], Pixel(rgba, width, 4, 4 + 16 + sheet.LabelBand + 4));
        Assert.Equal([.. ContactSheet.Background], Pixel(rgba, width, 2, 2));
        // This point falls in the second row's empty place, which must stay background.
        Assert.Equal([.. ContactSheet.Background], Pixel(rgba, width, 40 + 20, 4 + 16 + sheet.LabelBand + 10));
        // Each label is sought in the band under its cell, widened by the 4-pixel margin on both
        // sides so that ink spilling past the cell still counts.
        foreach (int cell in new[] { 0, 1, 2 })
        {
            (int x, int y, int w, int h) = sheet.CellOf(cell);
            (int minX, int maxX, int count) = InkColumns(rgba, width, x - 4, x + w + 4, y + h, y + h + sheet.LabelBand);
            // Must come before the centring check, since without ink minX and maxX are only the
            // extreme int values.
            Assert.True(count > 0, $"cell {cell} has no label");
            // Cell 0 spans x 4 to 36, so the middle of its ink must lie between 18.5 and 21.5.
            Assert.InRange(((minX + maxX) / 2.0) - (x + (w / 2.0)), -1.5, 1.5);
        }
    }

    [Fact]
    public void A_frame_of_another_size_or_a_label_the_font_lacks_is_refused()
    {
        var sheet = new ContactSheet();
        sheet.Add(Solid(4, 4, 1, 2, 3), 4, 4, "0 s");

        // The array fits its stated 4x2 size, so the refusal can only come from the difference to
        // the first frame's 4x4.
        Assert.Throws<ArgumentException>(() => sheet.Add(Solid(4, 2, 1, 2, 3), 4, 2, "1 s"));
        Assert.Throws<ArgumentException>(() => sheet.Add(Solid(4, 4, 1, 2, 3), 4, 4, "1 秒"));
    }

    [Fact]
    public void The_render_command_draws_a_sheet_of_a_bloom_fading_in_that_brightens_until_the_fade_ends()
    {
        string story = Path.Combine(folder, "fade.story");
        File.WriteAllText(story, """
            @background bg/night_street
            @spawn Bloom as glow (2, 1, 40, 0.6, 0.5, , 8, , "#FFFFFF", False, "", 0)
            ：亮了。
            """);
        string sheetPath = Path.Combine(folder, "sheet.png");
        // The game's assembly is expected beside the test's own.
        string game = Path.Combine(AppContext.BaseDirectory, "storyvane.dll");
        var start = new ProcessStartInfo("dotnet", [game, "render", "--script", story, "--times", "0,0.5,1,1.5,2,3", "--sheet", sheetPath, "--size", "320x180"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "render did not finish");
        Assert.True(process.ExitCode == 0, output);

        (byte[] rgba, int width, int height) = LoadPng(sheetPath);
        // No frame is added to this sheet, so CellOf is given the cell size: 320x180 halved is
        // 160x90. Its default columns and margins must match those the command used.
        var layout = new ContactSheet();
        double[] means = new double[6];
        for (int i = 0; i < means.Length; i++)
        {
            (int x, int y, _, _) = layout.CellOf(i, 160, 90);
            means[i] = MeanLuminance(rgba, width, x, y, 160, 90);
        }

        // Cell 4 is the picture at 2 s. The whole rise must exceed 20, while the loop below asks
        // for at least 0.1 at each step.
        Assert.True(means[4] > means[0] + 20, $"the bloom did not brighten the picture: {string.Join(", ", means.Select(m => m.ToString("0.00")))}");
        for (int i = 1; i <= 4; i++)
        {
            Assert.True(means[i] > means[i - 1] + 0.1, $"cell {i} ({means[i]:0.00}) is not brighter than cell {i - 1} ({means[i - 1]:0.00}): {string.Join(", ", means.Select(m => m.ToString("0.00")))}");
        }

        // Between 2 s and 3 s the fade is over, so the brightness must hold.
        Assert.InRange(means[5] - means[4], -0.5, 0.5);
        Assert.Equal(layout.CellOf(5, 160, 90).Y + 90 + layout.LabelBand + layout.Margin, height);
    }

    /// <summary>
    /// Finds the leftmost and rightmost column holding a pixel of exactly the ink colour, with x1
    /// and y1 exclusive. Check Count before using Min and Max.
    /// </summary>
    private static (int Min, int Max, int Count) InkColumns(byte[] rgba, int width, int x0, int x1, int y0, int y1)
    {
        int min = int.MaxValue, max = int.MinValue, count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (Pixel(rgba, width, x, y).SequenceEqual(ContactSheet.Ink.ToArray()))
                {
                    (min, max, count) = (Math.Min(min, x), Math.Max(max, x), count + 1);
                }
            }
        }

        return (min, max, count);
    }

    /// <summary>
    /// Averages Rec. 709 weighted sums of the stored bytes, without linearising them, so the result
    /// runs from 0 to 255.
    /// </summary>
    private static double MeanLuminance(byte[] rgba, int width, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int i = ((y * width) + x) * 4;
                sum += (0.2126 * rgba[i]) + (0.7152 * rgba[i + 1]) + (0.0722 * rgba[i + 2]);
            }
        }

        return sum / (w * h);
    }

    /// <summary>Decodes an 8-bit RGBA PNG (the kind the sheet is written as) with the runtime's zlib, apart from the game's writer.</summary>
    private static (byte[] Rgba, int Width, int Height) LoadPng(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        int width = 0, height = 0;
        using var compressed = new MemoryStream();
        // Starts after the 8-byte PNG signature. Each chunk is a 4-byte length, a 4-byte type, the
        // data and a 4-byte checksum, hence the step of length + 12.
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (type == "IHDR")
            {
                (width, height) = (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 8)), BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 12)));
                // Bit depth 8 and colour type 6 (RGBA): the four bytes per pixel assumed below
                // depend on it.
                Assert.Equal((8, 6), (file[at + 16], file[at + 17]));
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together form one zlib stream, so they are joined before
                // inflating.
                compressed.Write(file, at + 8, length);
            }

            at += length + 12;
        }

        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        byte[] raw = inflated.ToArray();
        int stride = width * 4;
        byte[] rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by stride bytes, so row y starts at y
            // x (stride + 1).
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours to the left, above and above left are read from bytes already
                // decoded, so rows and columns must be walked in order; outside the picture they
                // count as 0.
                int a = x >= 4 ? rgba[(y * stride) + x - 4] : 0;
                int b = y > 0 ? rgba[((y - 1) * stride) + x] : 0;
                int c = x >= 4 && y > 0 ? rgba[((y - 1) * stride) + x - 4] : 0;
                int p = a + b - c;
                // Takes the neighbour nearest to p, ties going to a, then b. With a = 10, b = 20,
                // c = 12, p is 18 and the distances are 8, 2 and 6, so b is chosen.
                int paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
                int predictor = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => paeth };
                // PNG filters add modulo 256, which the cast to byte provides: 250 + 10 gives 4.
                rgba[(y * stride) + x] = (byte)(raw[(y * (stride + 1)) + 1 + x] + predictor);
            }
        }

        return (rgba, width, height);
    }

    private static byte[] Pixel(byte[] rgba, int width, int x, int y) => rgba.AsSpan(((y * width) + x) * 4, 4).ToArray();

    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        byte[] rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        }

        return rgba;
    }

    /// <summary>
    /// The parity of column plus row picks black or white. Halving this gives flat grey only if
    /// blocks are averaged; picking single pixels would give pure black or white.
    /// </summary>
    private static byte[] Checker(int w, int h)
    {
        byte[] rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            byte v = ((i % w) + (i / w)) % 2 == 0 ? (byte)0 : (byte)255;
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = (v, v, v, 255);
        }

        return rgba;
    }
}
