namespace Storyvane.Rendering.Native;

/// <summary>
/// A sampler object of one filter, clamped at the edges, made on first use and bound to texture unit 0 while a
/// draw needs it (it then overrides the filtering of whatever texture is bound there).
/// </summary>
internal unsafe class EdgeClampedSampler(int filter) : IDisposable
{
    /// <summary>GL_NEAREST: the texel the coordinate falls in.</summary>
    protected const int Nearest = 0x2600;

    /// <summary>GL_LINEAR: bilinear between the four texels around the coordinate.</summary>
    protected const int Linear = 0x2601;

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
            const int ClampToEdge = 0x812F;
            uint made;
            GlNative.GenSamplers(1, &made);
            id = made;
            GlNative.SamplerParameteri(id, MinFilter, filter);
            GlNative.SamplerParameteri(id, MagFilter, filter);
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
        GC.SuppressFinalize(this);
    }
}
