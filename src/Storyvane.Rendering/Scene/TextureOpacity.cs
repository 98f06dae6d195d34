using Storyvane.Rendering.Content;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.Scene;

/// <summary>Whether a texture is opaque (every pixel's alpha 255), worked out once per texture from its pixels.</summary>
internal sealed class TextureOpacity(TextureLibrary textures)
{
    private readonly Dictionary<EngineTexture, bool> opaque = [];
    private int generation;

    /// <summary>
    /// True when every pixel of <paramref name="texture"/> has full alpha; false when it has no pixels. Worked out
    /// again after the library released a texture (it may come back with other pixels).
    /// </summary>
    public bool IsOpaque(EngineTexture texture)
    {
        if (textures.Generation != generation)
        {
            opaque.Clear();
            generation = textures.Generation;
        }

        if (!opaque.TryGetValue(texture, out bool result))
        {
            result = textures.Cpu(texture) is { } image && AllOpaque(image.Rgba);
            opaque[texture] = result;
        }

        return result;
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return true;
    }
}
