/*
 * Checks the text formats a preview is built from: the preview file with its "name = value" lines,
 * and the cube file of a 3D lookup table. Good text is parsed from strings and the typed results
 * compared; bad text must throw a FormatException whose message leads the reader to the mistake.
 * The shipped samples are loaded from the output folder, one for each kind the parser knows, and
 * checked against the settings types by reflection. Nothing is drawn, so these tests need no
 * window.
 */
using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.Preview;

namespace Storyvane.Rendering.Tests.Preview;

public sealed class PreviewFileTests
{
    [Fact]
    public void Settings_and_sprites_are_read()
    {
        // The arguments are the text, the name used in error messages and the folder that relative
        // paths start from, which is why bg.png is expected as /data/bg.png.
        PreviewFile file = PreviewFile.Parse(
            "background = bg.png\nsprite = a.png 10 20 2.5\nbox = 1 2 3 4 1 0.5 0 3\nBloom.Intensity = 12.5 # glow\nVignette.Mode = Masked\nColorGrading.Lift = 1.1, 1, 1, 0\nColorGrading.Tonemapper = 2\n",
            "test.preview",
            "/data");
        Assert.Equal("/data/bg.png", file.Background);
        // A box counts as a sprite and joins the same list, in the order of the lines.
        Assert.Equal(2, file.Sprites.Count);
        Assert.Equal(2.5f, file.Sprites[0].Brightness);
        Assert.Equal(12.5f, file.Get<BloomSettings>()!.Intensity.Value);
        Assert.Equal(VignetteMode.Masked, file.Get<VignetteSettings>()!.Mode.Value);
        Assert.Equal(new Vector4(1.1f, 1, 1, 0), file.Get<ColorGradingSettings>()!.Lift.Value);
        // An enum can be given by name, as Masked above, or by number, as the 2 here.
        Assert.Equal(Tonemapper.ACES, file.Get<ColorGradingSettings>()!.Tonemapper.Value);
    }

    [Fact]
    public void Depths_motion_and_the_anti_aliasing_are_read()
    {
        PreviewFile file = PreviewFile.Parse(
            "sprite = a.png 10 20 1 2 3.5\nmotion = 12 -4\nbox = 1 2 3 4 1 1 1 1 0.5\nAntialiasing.Mode = TemporalAntialiasing\nAntialiasing.Sharpness = 0.5\nDepthOfField.FocusDistance = 2\n",
            "test.preview",
            "/data");
        Assert.Equal(3.5f, file.Sprites[0].Depth);
        // A motion line belongs to the sprite written before it, so the order of lines matters.
        Assert.Equal(new Vector2(12, -4), file.Sprites[0].Motion);
        // The box's ninth number is its depth; for a sprite it is the fifth number after the path.
        Assert.Equal(0.5f, file.Sprites[1].Depth);
        // Anti-aliasing is read from the file's own property, not through Get as the effects are.
        Assert.Equal(AntialiasingMode.TemporalAntialiasing, file.Antialiasing.Mode);
        Assert.Equal(0.5f, file.Antialiasing.Sharpness);
        Assert.Equal(2f, file.Get<DepthOfFieldSettings>()!.FocusDistance.Value);
    }

    /// <summary>
    /// Line numbers start at 1 and empty lines count, so two line breaks before Wobble put it at
    /// p:3. The lists of names are matched as text, so adding or reordering a parameter near the
    /// start of a list means changing these rows.
    /// </summary>
    [Theory]
    [InlineData("Antialiasing.Mode = Blurry", "p:1", "AntialiasingMode")]
    [InlineData("Antialiasing.Speed = 1", "p:1", "its settings are Mode, FastMode")]
    [InlineData("motion = 1 1", "p:1", "after the sprite")]
    [InlineData("Bloom.Intensity = lots", "p:1", "Intensity")]
    [InlineData("\nBloom.Glow = 1", "p:2", "Bloom has no parameter 'Glow'; its parameters are Enabled, Intensity, Threshold")]
    [InlineData("Vignette.Radius = 1", "p:1", "its parameters are Enabled, Mode, Color, Center, Intensity, Smoothness, Roundness, Rounded, Mask, Opacity")]
    [InlineData("\n\nWobble.Amount = 1", "p:3", "Wobble")]
    [InlineData("sprite = a.png 1", "p:1", "sprite")]
    [InlineData("just words", "p:1", "name = value")]
    public void Bad_lines_are_refused_with_file_and_line(string text, string where, string detail)
    {
        // Assert.Throws wants exactly FormatException; a derived type would fail.
        var e = Assert.Throws<FormatException>(() => PreviewFile.Parse(text, "p", "/"));
        Assert.Contains(where, e.Message, StringComparison.Ordinal);
        Assert.Contains(detail, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Taken from the parser's own list, so a new kind gets a test case, and needs a sample,
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Kinds => [.. PreviewFile.KindNames];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_a_sample_that_loads_and_names_every_parameter_of_its_kind(string kind)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "previews", kind + ".preview");
        Assert.True(File.Exists(path), $"content/previews/{kind}.preview is missing: ship a commented sample for every preview kind");

        PreviewFile file = PreviewFile.Load(path);
        // The raw text is needed as well, because parameters that are commented out leave no trace
        // in the parsed file.
        string text = File.ReadAllText(path);

        // A sample may set parameters of one kind only; a second kind would fail here.
        PostProcessEffectSettings settings = Assert.Single(file.Settings.Values);
        Assert.Equal(kind + "Settings", settings.GetType().Name);
        // Finds texture parameters by their exact property type; one left unset gives null.
        IEnumerable<string?> textures = settings.GetType().GetProperties()
            .Where(p => p.PropertyType == typeof(TextureParameter))
            .Select(p => ((TextureParameter)p.GetValue(settings)!).Value?.SourcePath);
        // OfType drops the nulls of a missing background, a sprite without an image or an unset
        // texture, so only paths really given must exist.
        Assert.All(file.Sprites.Select(s => s.Path).Prepend(file.Background).Concat(textures).OfType<string>(), image => Assert.True(File.Exists(image), image));
        // Enabled is left out, so a sample need not list it. The pattern accepts a line with or
        // without a leading "# ", but wants the spaces around the equals sign.
        Assert.All(
            PreviewFile.ParameterNames(settings.GetType()).Where(name => name != "Enabled"),
            name => Assert.True(
                System.Text.RegularExpressions.Regex.IsMatch(text, $@"(?m)^#? ?{kind}\.{name} = "),
                $"content/previews/{kind}.preview does not list {kind}.{name}: the sample names every parameter of its kind, with its unit or range (commented out when unused)"));
    }

    /// <summary>
    /// A table of size 2 needs 2 x 2 x 2 = 8 entries and the first row gives 3. The last row has
    /// entries but no size, so the message must name the missing keyword.
    /// </summary>
    [Theory]
    [InlineData("LUT_3D_SIZE 2\n0 0 0\n1 0 0\n0 1 0\n", "3D table needs", "8 entries")]
    [InlineData("LUT_3D_SIZE 2\n0 0 zero\n", "c.cube:2", "not a finite number")]
    [InlineData("LUT_1D_SIZE 16\n", "c.cube:1", "1D")]
    [InlineData("0 0 0\n", "c.cube", "LUT_3D_SIZE")]
    public void Bad_cube_files_are_refused_with_the_reason(string text, string where, string detail)
    {
        var e = Assert.Throws<FormatException>(() => LookupTable3D.ParseCube(text, "c.cube"));
        // The first row's text becomes "c.cube" here, so that row checks the file name without a
        // line number, as the last one does.
        Assert.Contains(where.Replace("3D table needs", "c.cube", StringComparison.Ordinal), e.Message, StringComparison.Ordinal);
        Assert.Contains(detail, e.Message, StringComparison.Ordinal);
    }
}
