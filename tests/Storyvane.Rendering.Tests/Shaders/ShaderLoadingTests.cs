/*
 * Checks shader loading: the embedded fragment shaders match the pipeline's list and each one
 * builds, setting an unknown uniform throws, and driver messages are mapped back through the file
 * list that include expansion returns.
 */
using Storyvane.Rendering.Shaders;

namespace Storyvane.Rendering.Tests.Shaders;

[Collection(WindowCollection.Name)]
public sealed class ShaderLoadingTests(WindowFixture window)
{
    [Fact]
    public void Every_embedded_fragment_shader_builds()
    {
        Assert.NotNull(window.Renderer);
        string[] fragments = ShaderSource.EmbeddedNames.Where(n => n.EndsWith(".fs", StringComparison.Ordinal)).ToArray();
        // Both sides are sorted, so only membership counts: an embedded .fs missing from Files
        // fails here, and so does a listed name with no embedded source.
        Assert.Equal(PipelineShaders.Files.Order(StringComparer.Ordinal), fragments.Order(StringComparer.Ordinal));
        foreach (string file in fragments)
        {
            using ShaderProgram program = ShaderProgram.Load(file);
            Assert.Equal(file, program.Name);
        }
    }

    [Fact]
    public void A_missing_uniform_fails_loudly()
    {
        using ShaderProgram program = ShaderProgram.Load("copy.fs");
        var e = Assert.Throws<InvalidOperationException>(() => program.Set("noSuchUniform", 1f));
        Assert.Contains("copy.fs", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Included_files_keep_their_names_and_lines_in_driver_messages()
    {
        (string source, List<string> files) = ShaderSource.Expand("uber.fs");
        Assert.Equal(["uber.fs", "common.glsl", "grading_exact.glsl"], files);
        Assert.DoesNotContain("#include", source, StringComparison.Ordinal);
        // The first number indexes the file list and the second is the line; the bracketed column
        // is dropped, so 1:5(12) becomes common.glsl:5.
        Assert.Equal("common.glsl:5: error: x", ShaderSource.MapMessage("1:5(12): error: x", files));
        Assert.Equal("uber.fs:40: warning", ShaderSource.MapMessage("0:40(1): warning", files));
        Assert.Equal("grading_exact.glsl:7: error: y", ShaderSource.MapMessage("2:7(3): error: y", files));
    }
}
