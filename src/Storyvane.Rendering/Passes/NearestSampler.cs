using Storyvane.Rendering.Native;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// A sampler that reads the nearest texel of a texture's full-size level, clamped at the edges, bound to texture
/// unit 0 while a pass needs it.
/// </summary>
/// <remarks>
/// Read at a pixel's texture coordinate (its centre, to within far less than half a texel) plus a constant offset
/// in texels, it gives the texel at the pixel plus the offset, kept inside the texture, as stored: what a fetch of
/// that texel gives, with the clamp at the picture's edges done by the sampler.
/// </remarks>
internal sealed unsafe class NearestSampler : IDisposable
{
    private const uint TextureUnit0 = 0;
    private uint id;

    /// <summary>True while the sampler is bound.</summary>
    public bool Bound { get; private set; }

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
            const int Nearest = 0x2600, ClampToEdge = 0x812F;
            uint made;
            GlNative.GenSamplers(1, &made);
            id = made;
            GlNative.SamplerParameteri(id, MinFilter, Nearest);
            GlNative.SamplerParameteri(id, MagFilter, Nearest);
            GlNative.SamplerParameteri(id, WrapS, ClampToEdge);
            GlNative.SamplerParameteri(id, WrapT, ClampToEdge);
        }

        GlNative.BindSampler(TextureUnit0, on ? id : 0);
        Bound = on;
    }

    public void Dispose()
    {
        if (id != 0)
        {
            uint made = id;
            GlNative.DeleteSamplers(1, &made);
            id = 0;
        }

        Bound = false;
    }
}
