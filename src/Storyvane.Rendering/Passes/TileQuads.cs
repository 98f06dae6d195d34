using Raylib_cs;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Draws a pass as one quad per square tile of the destination instead of one quad over it all, each vertex with its
/// tile's index (column, row from the bottom, plus ½) as its texture coordinate, so a vertex stage such as tiles.vs can
/// drop whole tiles: a dropped tile's pixels are not shaded and keep what the target holds.
/// </summary>
internal static class TileQuads
{
    private const int Quads = 0x0007;

    /// <summary>Draws the tiles of <paramref name="tile"/> pixels over a <paramref name="width"/> x <paramref name="height"/> target, texture <paramref name="textureId"/> bound.</summary>
    public static void Draw(uint textureId, int width, int height, int tile)
    {
        int columns = (width + tile - 1) / tile, rows = (height + tile - 1) / tile;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int row = 0; row < rows; row++)
        {
            // rows count from the bottom (GL); the projection's y runs down from the top
            float bottom = height - (row * tile), top = height - Math.Min((row + 1) * tile, height);
            for (int column = 0; column < columns; column++)
            {
                float left = column * tile, right = Math.Min((column + 1) * tile, width);
                float u = column + 0.5f, v = row + 0.5f;
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex2f(left, top);
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex2f(left, bottom);
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex2f(right, bottom);
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex2f(right, top);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
