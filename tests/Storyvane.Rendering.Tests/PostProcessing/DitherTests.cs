using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

[Collection(WindowCollection.Name)]
public sealed class DitherTests(WindowFixture window)
{
    /// <summary>
    /// A shallow ramp (about 25 output steps over 256 pixels) quantised without dither gives flat bands: each
    /// column's mean sits on a whole step, up to half a step from the true value. Dithered, the mean of a column
    /// over its rows and a few frames follows the true value to a fraction of a step (away from black, where the
    /// 8-bit output clips the noise).
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.03f)]
    public void A_shallow_ramp_shows_no_bands(float grainIntensity)
    {
        const float scale = 0.01f;
        const int frames = 8;
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.FullScreen(engine, GeneratedTextures.Ramp("ramp", WindowFixture.Width, 1)).Color = new Vector4(scale, scale, scale, 1);
        GrainSettings? grain = null;
        if (grainIntensity > 0f)
        {
            grain = new GrainSettings();
            grain.Intensity.Value = grainIntensity;
            grain.LumContrib.Value = 0f;
            grain.Colored.Value = false;
        }

        PostProcessFrame frame = window.Renderer.Mapper.Map(grain: grain);

        var sums = new double[WindowFixture.Width];
        for (int f = 0; f < frames; f++)
        {
            Picture picture = window.Render(camera, frame);
            for (int x = 0; x < WindowFixture.Width; x++)
            {
                for (int y = 0; y < WindowFixture.Height; y++)
                {
                    sums[x] += picture.At(x, y).Y;
                }
            }
        }

        double worst = 0;
        for (int x = 0; x < WindowFixture.Width; x++)
        {
            float source = MathF.Round(255f * x / (WindowFixture.Width - 1)) / 255f;
            double expected = 255.0 * ColorMath.LinearToSrgb(scale * ColorMath.SrgbToLinear(source));
            if (expected < 6)
            {
                continue; // noise clipped at black lifts the darkest columns
            }

            double mean = sums[x] / (WindowFixture.Height * frames);
            worst = Math.Max(worst, Math.Abs(mean - expected));
        }

        Assert.True(worst < 0.25, $"a column's mean is {worst:F3} of a step from the ramp");
    }

    /// <summary>
    /// The dither is never wider than the room to black or white: exact black and exact white come out 0 and 255
    /// on every frame (a full step of dither once turned white pixels into 254 and black into 1 here and there).
    /// </summary>
    [Fact]
    public void Exact_black_and_white_stay_exact()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 0, 0, WindowFixture.Width / 2, WindowFixture.Height, Vector3.One);
        for (int f = 0; f < 4; f++)
        {
            Picture p = window.Render(camera, PostProcessFrame.None);
            for (int y = 0; y < WindowFixture.Height; y++)
            {
                Assert.Equal(new Vector3(255), p.At(10, y));
                Assert.Equal(new Vector3(255), p.At((WindowFixture.Width / 2) - 1, y));
                Assert.Equal(Vector3.Zero, p.At(WindowFixture.Width / 2, y));
                Assert.Equal(Vector3.Zero, p.At(WindowFixture.Width - 10, y));
            }
        }
    }
}
