/*
 * Loads the two cursor pictures' descriptions from a JSON file and checks them before anything
 * uses them. Load parses the file and calls Entry once for each cursor; Entry checks the JSON
 * shape, resolves the image path and compares the hot spot with the size that PngSize reads from
 * the image header. Failures in JSON, file access or content all surface as InvalidDataException,
 * so callers have one type to handle.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Storage;

namespace Storyvane.Game.Shell;

/// <summary>
/// The two cursor images and their hot spots, read from content/cursors/cursors.json, which names each PNG and
/// its click point: <c>{"normal": {"image": "...png", "hotSpot": [x, y]}, "onButton": {...}}</c>.
/// </summary>
public sealed record CursorImages(Texture Normal, Vector2 NormalHotSpot, Texture OnButton, Vector2 OnButtonHotSpot)
{
    public const string FileName = "cursors.json";

    /// <summary>Reads the cursor settings; errors name the file and the entry.</summary>
    /// <exception cref="InvalidDataException">The file or an image is missing, unreadable or not of that form.</exception>
    public static CursorImages Load(string contentRoot)
    {
        string directory = Path.Combine(contentRoot, "cursors");
        string path = Path.Combine(directory, FileName);
        try
        {
            using JsonDocument document = JsonDocument.Parse(LimitedFile.ReadAllText(path));
            // Must come before Entry: TryGetProperty throws InvalidOperationException on a
            // non-object, which the handler below would report as invalid Unicode.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"Cursor settings '{path}': the top level must be an object.");
            }

            (Texture normal, Vector2 normalHotSpot) = Entry(document.RootElement, "normal", directory, path);
            (Texture onButton, Vector2 onButtonHotSpot) = Entry(document.RootElement, "onButton", directory, path);
            return new CursorImages(normal, normalHotSpot, onButton, onButtonHotSpot);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Cursor settings '{path}', line {(e.LineNumber ?? 0) + 1}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // A text whose escapes spell a lone surrogate can't be decoded.
            throw new InvalidDataException($"Cursor settings '{path}': a text is not valid Unicode.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Image files end up here too: a missing one fails to open, and one shorter than 24
            // bytes raises EndOfStreamException, which is an IOException.
            throw new InvalidDataException($"Cursor settings '{path}': {e.Message}", e);
        }
    }

    private static (Texture Texture, Vector2 HotSpot) Entry(JsonElement root, string name, string directory, string path)
    {
        // The order matters: each test guards the next, since the property, length and number
        // calls throw on the wrong JSON kind. The finite test is needed because a number such as
        // 1e99 can be read as an infinite float.
        if (!root.TryGetProperty(name, out JsonElement entry) || entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("image", out JsonElement image) || image.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("hotSpot", out JsonElement hotSpot) || hotSpot.ValueKind != JsonValueKind.Array || hotSpot.GetArrayLength() != 2
            || hotSpot[0].ValueKind != JsonValueKind.Number || hotSpot[1].ValueKind != JsonValueKind.Number
            || !hotSpot[0].TryGetSingle(out float x) || !hotSpot[1].TryGetSingle(out float y) || !float.IsFinite(x) || !float.IsFinite(y))
        {
            throw new InvalidDataException($"Cursor settings '{path}': '{name}' needs \"image\" (a file name) and \"hotSpot\" ([x, y]).");
        }

        if (!ContentPath.TryResolve(directory, image.GetString(), out string file, out string? problem))
        {
            throw new InvalidDataException($"Cursor settings '{path}': the image of '{name}' {problem}.");
        }

        (int width, int height) = PngSize(file);
        // Valid positions run from 0 up to, but not including, the size: for a 32 pixel wide image
        // 31.5 passes and 32 fails. A width or height of zero or less rejects every hot spot.
        if (x < 0 || y < 0 || x >= width || y >= height)
        {
            throw new InvalidDataException($"Cursor settings '{path}': the hot spot ({x}, {y}) of '{name}' lies outside its {width}x{height} image.");
        }

        // Sets only the path and size; no pixels are decoded here.
        return (new Texture(Path.GetFileNameWithoutExtension(file)) { SourcePath = file, Width = width, Height = height }, new Vector2(x, y));
    }

    /// <summary>
    /// Gets the size without decoding the image: a PNG begins with an 8-byte signature, then the
    /// IHDR chunk's length (bytes 8 to 11), its type (12 to 15), the width (16 to 19) and the
    /// height (20 to 23).
    /// </summary>
    private static (int Width, int Height) PngSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using (FileStream stream = File.OpenRead(file))
        {
            stream.ReadExactly(header);
        }

        if (header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[15] != (byte)'R')
        {
            throw new InvalidDataException($"Cursor image '{file}' is not a PNG file.");
        }

        // PNG stores integers with the high byte first, so bytes 00 00 01 00 give 256 on any
        // machine.
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
