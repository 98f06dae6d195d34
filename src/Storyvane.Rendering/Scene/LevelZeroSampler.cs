using Storyvane.Rendering.Native;

namespace Storyvane.Rendering.Scene;

/// <summary>
/// A sampler that reads only a texture's full-size level, bilinearly, clamped at the edges, for a sprite drawn
/// larger than its texture.
/// </summary>
/// <remarks>
/// Drawn larger than its size, a texture is magnified (its level of detail is below 0), so a trilinear read takes
/// its full-size level bilinearly anyway; through this sampler the software renderer does the same without working
/// out the level of detail and the second level each pixel: the same values, for about two thirds of the read's
/// cost.
/// </remarks>
internal sealed unsafe class LevelZeroSampler : IDisposable
{
    private const uint TextureUnit0 = 0;
    private uint id;

    /// <summary>Binds the sampler to texture unit 0 (<paramref name="on"/>) or unbinds it, when that changes.</summary>
    public void Use(bool on)
    {
        if (on == Bound)
        {
            return;
        }

        if (on && id == 0)
        {
            const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
            const int Linear = 0x2601, ClampToEdge = 0x812F;
            uint made;
            GlNative.GenSamplers(1, &made);
            id = made;
            GlNative.SamplerParameteri(id, MinFilter, Linear);
            GlNative.SamplerParameteri(id, MagFilter, Linear);
            GlNative.SamplerParameteri(id, WrapS, ClampToEdge);
            GlNative.SamplerParameteri(id, WrapT, ClampToEdge);
        }

        GlNative.BindSampler(TextureUnit0, on ? id : 0);
        Bound = on;
    }

    /// <summary>True while the sampler is bound.</summary>
    public bool Bound { get; private set; }

    public void Dispose()
    {
        if (id != 0)
        {
            uint made = id;
            GlNative.DeleteSamplers(1, &made);
            id = 0;
        }
    }
}
