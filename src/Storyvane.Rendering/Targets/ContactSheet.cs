namespace Storyvane.Rendering.Targets;

/// <summary>
/// Lays frames out in one picture, each shrunk by a whole factor (a box filter: each sheet pixel is the mean of a
/// factor × factor block) with its label centred under it, in rows of at most <see cref="Columns"/>.
/// </summary>
public sealed class ContactSheet
{
    private readonly List<(byte[] Rgba, int Width, int Height, string Label)> frames = [];

    /// <summary>The most frames in a row.</summary>
    public int Columns { get; init; } = 4;

    /// <summary>Each frame is shrunk by this factor (1 keeps its size).</summary>
    public int Shrink { get; init; } = 2;

    /// <summary>Sheet pixels per label-font pixel.</summary>
    public int LabelScale { get; init; } = 3;

    /// <summary>Sheet pixels around and between the cells.</summary>
    public int Margin { get; init; } = 16;

    public static ReadOnlySpan<byte> Background => [28, 28, 32, 255];

    public static ReadOnlySpan<byte> Ink => [235, 235, 235, 255];

    /// <summary>Height of a cell's label band, in sheet pixels.</summary>
    public int LabelBand => (LabelFont.GlyphHeight + 4) * LabelScale;

    public int Count => frames.Count;

    /// <summary>Adds a frame of RGBA8 pixels (rows from the top); every frame must have the first one's size.</summary>
    public void Add(byte[] rgba, int width, int height, string label)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, width * height * 4);
        if (frames.Count > 0 && (frames[0].Width != width || frames[0].Height != height))
        {
            throw new ArgumentException($"Frame {frames.Count} is {width}x{height}; the sheet's frames are {frames[0].Width}x{frames[0].Height}.", nameof(rgba));
        }

        if (!LabelFont.CanDraw(label))
        {
            throw new ArgumentException($"The label '{label}' has characters the label font lacks.", nameof(label));
        }

        frames.Add((rgba, width, height, label));
    }

    /// <summary>Where cell <paramref name="index"/>'s frame starts on the sheet, and its size there.</summary>
    public (int X, int Y, int Width, int Height) CellOf(int index) => CellOf(index, frames[0].Width / Shrink, frames[0].Height / Shrink);

    /// <summary>Where cell <paramref name="index"/> starts on a sheet of cells of the given size.</summary>
    public (int X, int Y, int Width, int Height) CellOf(int index, int cellWidth, int cellHeight)
    {
        int column = index % Columns, row = index / Columns;
        return (Margin + (column * (cellWidth + Margin)), Margin + (row * (cellHeight + LabelBand + Margin)), cellWidth, cellHeight);
    }

    /// <summary>The sheet's RGBA8 pixels and size.</summary>
    public (byte[] Rgba, int Width, int Height) Compose()
    {
        if (frames.Count == 0)
        {
            throw new InvalidOperationException("A contact sheet needs at least one frame.");
        }

        int columns = Math.Min(Columns, frames.Count);
        int rows = (frames.Count + Columns - 1) / Columns;
        (_, _, int cellWidth, int cellHeight) = CellOf(0);
        int width = Margin + (columns * (cellWidth + Margin));
        int height = Margin + (rows * (cellHeight + LabelBand + Margin));
        byte[] sheet = new byte[width * height * 4];
        for (int i = 0; i < sheet.Length; i += 4)
        {
            Background.CopyTo(sheet.AsSpan(i));
        }

        for (int index = 0; index < frames.Count; index++)
        {
            (byte[] rgba, int frameWidth, _, string label) = frames[index];
            (int x0, int y0, _, _) = CellOf(index);
            for (int y = 0; y < cellHeight; y++)
            {
                for (int x = 0; x < cellWidth; x++)
                {
                    int target = (((y0 + y) * width) + x0 + x) * 4;
                    for (int channel = 0; channel < 4; channel++)
                    {
                        int sum = 0;
                        for (int dy = 0; dy < Shrink; dy++)
                        {
                            int row = ((y * Shrink) + dy) * frameWidth;
                            for (int dx = 0; dx < Shrink; dx++)
                            {
                                sum += rgba[((row + (x * Shrink) + dx) * 4) + channel];
                            }
                        }

                        sheet[target + channel] = (byte)((sum + (Shrink * Shrink / 2)) / (Shrink * Shrink));
                    }
                }
            }

            DrawLabel(sheet, width, label, x0 + ((cellWidth - (LabelFont.Width(label) * LabelScale)) / 2), y0 + cellHeight + (2 * LabelScale));
        }

        return (sheet, width, height);
    }

    private void DrawLabel(byte[] sheet, int width, string label, int left, int top)
    {
        for (int y = 0; y < LabelFont.GlyphHeight * LabelScale; y++)
        {
            for (int x = 0; x < LabelFont.Width(label) * LabelScale; x++)
            {
                if (LabelFont.IsInk(label, x / LabelScale, y / LabelScale))
                {
                    Ink.CopyTo(sheet.AsSpan((((top + y) * width) + left + x) * 4));
                }
            }
        }
    }
}
