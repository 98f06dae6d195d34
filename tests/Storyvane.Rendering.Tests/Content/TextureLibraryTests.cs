using Raylib_cs;
using Storyvane.Engine.Logging;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Native;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.Tests.Content;

[Collection(WindowCollection.Name)]
public sealed class TextureLibraryTests(WindowFixture window)
{
    private static EngineTexture Grey(byte v) =>
        new("grey") { Width = 2, Height = 2, Pixels = [.. Enumerable.Range(0, 4).SelectMany(_ => new[] { v, v, v, (byte)255 })] };

    /// <summary>
    /// A forgotten texture's GPU copies are deleted (a save slot's thumbnail rewritten many times must not pile up
    /// textures), and the next use loads the handle's pixels again.
    /// </summary>
    [Fact]
    public void Forgetting_a_texture_deletes_its_gpu_copies_and_a_later_use_loads_it_again()
    {
        Assert.NotNull(window.Window);
        using var library = new TextureLibrary(new GameLog());
        EngineTexture texture = Grey(40);
        Texture2D linear = library.Gpu(texture)!.Value;
        Texture2D display = library.GpuDisplay(texture)!.Value;
        Assert.Equal(1, GlNative.IsTexture(linear.Id));
        Assert.Equal(1, GlNative.IsTexture(display.Id));

        library.Forget(texture);

        Assert.Equal(0, GlNative.IsTexture(linear.Id));
        Assert.Equal(0, GlNative.IsTexture(display.Id));
        Texture2D again = library.GpuDisplay(texture)!.Value;
        Assert.Equal(1, GlNative.IsTexture(again.Id));
    }
}
