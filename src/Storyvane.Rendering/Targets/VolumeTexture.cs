using Storyvane.Rendering.Native;

namespace Storyvane.Rendering.Targets;

/// <summary>
/// A cube-shaped 3D texture of 32-bit floats (the software renderer reads them faster than 10-bit or half-float texels),
/// filtered trilinearly and clamped at the edges: the grading table, sampled with one read (its display-referred
/// values lie in 0..1).
/// </summary>
public sealed unsafe class VolumeTexture : IDisposable
{
    internal const uint Target = 0x806F; // GL_TEXTURE_3D
    private const uint Rgba = 0x1908;
    private const int Rgba32F = 0x8814;
    private const uint HalfFloat = 0x140B;
    private bool disposed;

    public VolumeTexture(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        Size = size;
        uint id;
        GlNative.GenTextures(1, &id);
        Id = id;
        GlNative.BindTexture(Target, id);
        GlNative.TexParameteri(Target, 0x2801, 0x2601); // min filter: linear
        GlNative.TexParameteri(Target, 0x2800, 0x2601); // mag filter: linear
        foreach (uint wrap in (ReadOnlySpan<uint>)[0x2802, 0x2803, 0x8072])
        {
            GlNative.TexParameteri(Target, wrap, 0x812F); // clamp to edge
        }

        GlNative.TexImage3D(Target, 0, Rgba32F, size, size, size, 0, Rgba, HalfFloat, null);
        GlNative.BindTexture(Target, 0);
    }

    /// <summary>Edge length in texels.</summary>
    public int Size { get; }

    internal uint Id { get; }

    /// <summary>Replaces the contents: Size³ RGBA half-float texels, red fastest, then green, then blue.</summary>
    public void Upload(ReadOnlySpan<Half> texels)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(texels.Length, Size * Size * Size * 4);
        fixed (Half* data = texels)
        {
            GlNative.BindTexture(Target, Id);
            GlNative.TexImage3D(Target, 0, Rgba32F, Size, Size, Size, 0, Rgba, HalfFloat, data);
            GlNative.BindTexture(Target, 0);
        }
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            uint id = Id;
            GlNative.DeleteTextures(1, &id);
        }
    }
}
