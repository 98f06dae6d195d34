using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Grading;

namespace Storyvane.Rendering.Tests.PostProcessing;

[Collection(WindowCollection.Name)]
public sealed class GrainTests(WindowFixture window)
{
    private static readonly int[] Codes = [0, 4, 21, 64, 128, 200, 250, 255];

    /// <summary>Eight grey patches of the given codes, 32 px wide, through grain, over some frames (each its own noise).</summary>
    private List<Picture> Patches(float intensity, bool colored, float size, float response, int frames)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        for (int i = 0; i < Codes.Length; i++)
        {
            WindowFixture.Box(engine, i * 32, 0, 32, WindowFixture.Height, new Vector3(ColorMath.SrgbToLinear(Codes[i] / 255f)));
        }

        var grain = new GrainSettings();
        grain.Intensity.Value = intensity;
        grain.Colored.Value = colored;
        grain.Size.Value = size;
        grain.LumContrib.Value = response;
        var pictures = new List<Picture>();
        for (int f = 0; f < frames; f++)
        {
            pictures.Add(window.Render(camera, window.Renderer.Mapper.Map(grain: grain)));
        }

        return pictures;
    }

    /// <summary>
    /// Grain leaves the local mean where it was, black and white included: the noise is symmetric and never wider
    /// than the room to black or white, so nothing is clipped (added in display values and clipped, it lifted black
    /// by 16 levels at intensity 0.5 and 32 at 1).
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, 1f, 0.9f)]
    [InlineData(0.5f, false, 1f, 0f)]
    [InlineData(1f, false, 1f, 0f)]
    [InlineData(1f, true, 1f, 0f)]
    [InlineData(1f, false, 2.5f, 0f)]
    [InlineData(0.6f, true, 1.6f, 0.5f)]
    public void Grain_keeps_the_mean_of_every_level(float intensity, bool colored, float size, float response)
    {
        List<Picture> pictures = Patches(intensity, colored, size, response, 12);
        WindowFixture.Save(pictures[0], $"grain_patches_{intensity}_{colored}_{size}");
        var misses = new List<string>();
        for (int i = 0; i < Codes.Length; i++)
        {
            Vector3 mean = pictures.Select(p => p.Mean((i * 32) + 2, 0, 28, WindowFixture.Height)).Aggregate(Vector3.Add) / pictures.Count;
            foreach (float channel in new[] { mean.X, mean.Y, mean.Z })
            {
                if (MathF.Abs(channel - Codes[i]) > 1f)
                {
                    misses.Add($"{Codes[i]}: {mean}");
                    break;
                }
            }
        }

        Assert.True(misses.Count == 0, string.Join("; ", misses));
    }

    /// <summary>
    /// Film-like strength: at the demo's intensity 0.3 the grain's standard deviation is a few levels, in the dark
    /// and in the middle alike (it was 18 levels on a patch of mean 21: television static), and intensity 1 is
    /// strong grain.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 21, 2.5, 6)]
    [InlineData(0.3f, 128, 3, 6)]
    [InlineData(1f, 128, 11, 19)]
    [InlineData(1f, 4, 0, 3)]
    public void Grain_has_a_film_like_strength(float intensity, int code, double least, double most)
    {
        Picture p = Patches(intensity, false, 1f, 0f, 1)[0];
        int i = Array.IndexOf(Codes, code);
        double deviation = p.Deviation((i * 32) + 2, 0, 28, WindowFixture.Height);
        Assert.InRange(deviation, least, most);
    }
}
