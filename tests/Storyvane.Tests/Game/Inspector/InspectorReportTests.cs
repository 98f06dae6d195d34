/*
 * Runs a real story engine with the bundled bloom template and compares the inspector's rows with
 * the effect's state. The constructor builds the engine over a temporary folder and ticks it until
 * it is initialised; the tests then write a script, play it and tick on. The clock moves 0.1
 * seconds a tick, so tick counts in the tests stand for exact points in the fades. Further tests
 * cover the pass times and the view's cut-off when rows do not fit.
 */
using Storyvane.Engine;
using Storyvane.Engine.Storage;
using Storyvane.Engine.Timing;
using Storyvane.Game.Inspector;
using Storyvane.Game.Play;
using Storyvane.Game.UI;
using Storyvane.PostProcessing;
using Storyvane.Story;
using Storyvane.Story.Templates;
using Storyvane.Tests.Game.UI;
using StoryvanePostProcess;

namespace Storyvane.Tests.Game.Inspector;

/// <summary>The inspector's rows over a real story engine with the bundled bloom template, frame by frame.</summary>
public sealed class InspectorReportTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Holds the saves and the test script; Dispose deletes it with everything inside.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("storyvane-inspector-").FullName;
    private readonly GameEngine engine = new(new ManualClock(0.1), new MemoryPreferences());
    private readonly StoryEngine story;

    public InspectorReportTests()
    {
        story = new StoryEngine(engine, new StoryEngineOptions
        {
            ContentRoot = ContentRoot,
            SaveDirectory = Path.Combine(root, "saves"),
            Services = [typeof(PostProcessingManager)],
            ComponentTypes = GameComposition.EffectComponents(),
            Templates = TemplateLibrary.LoadDirectory(Path.Combine(ContentRoot, "templates"), GameComposition.EffectComponents(), ContentRoot),
        });
        Task initialised = story.InitializeAsync();
        // Initialisation finishes during engine ticks, so the task is checked after ticking;
        // blocking on it would stop the very ticks it waits for.
        engine.Tick(5);
        Assert.True(initialised.IsCompletedSuccessfully);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private PostProcessLayer Layer => story.Camera.Camera.GameObject.GetComponent<PostProcessLayer>()!;

    [Fact]
    public void Effects_volumes_and_the_blended_camera_values_follow_a_bloom_through_its_life()
    {
        // The script fades the bloom in over 1 second to weight 0.8 with intensity 20, and fades
        // it out over 1 second once the first line is passed.
        File.WriteAllText(Path.Combine(root, "glow.story"), "@spawn Bloom as glow (1, 0.8, 20)\n：亮了。\n@destroy glow (1)\n：暗了。");
        Assert.True(story.Play(Path.Combine(root, "glow.story")));
        engine.Tick(5); // half the fade-in

        List<InspectorRow> rows = Rows();
        Assert.Contains(new InspectorRow(InspectorRow.Effects, "glow", "Bloom · spawning"), rows);
        float weight = Volume().Weight;
        // Halfway to 0.8 is about 0.4; the range leaves room for a tick either way.
        Assert.InRange(weight, 0.3f, 0.5f);
        // The weight is wrapped in a FloatParameter to go through the inspector's own formatting,
        // so the expected text is rounded the same way as the row.
        Assert.Contains(rows, r => r.Section == InspectorRow.Volumes && r.Name == "glow" && r.Value.StartsWith($"weight {InspectorReport.Format(new FloatParameter(weight, 0))}, layer 5", StringComparison.Ordinal));
        AssertCameraRowIsTheLayersValue(rows);

        // That makes 1.5 seconds in all, past the 1 second fade, so the weight has settled at 0.8.
        engine.Tick(10);
        rows = Rows();
        Assert.Contains(new InspectorRow(InspectorRow.Effects, "glow", "Bloom · shown"), rows);
        Assert.Contains(new InspectorRow(InspectorRow.Volumes, "glow · Bloom.Intensity", "20"), rows);
        // Blending moves each overridden value from the default (0) towards the volume's by its weight: 0 + (20 - 0) * 0.8.
        Assert.Contains(new InspectorRow(InspectorRow.Camera, "Bloom.Intensity", "16"), rows);
        AssertCameraRowIsTheLayersValue(rows);

        story.Player.Advance();
        engine.Tick(3);
        Assert.Contains(new InspectorRow(InspectorRow.Effects, "glow", "Bloom · fading"), Rows());
        engine.Tick(12);
        Assert.DoesNotContain(Rows(), r => r.Section == InspectorRow.Effects);
    }

    [Fact]
    public void Pass_times_are_listed_as_the_renderer_gave_them_and_the_view_draws_every_row_that_fits()
    {
        // Pass times are handed in as name and milliseconds and come out in the same order with
        // two decimals, so 0.5 reads "0.50 ms".
        List<InspectorRow> rows = InspectorReport.Rows(story.Player, PostProcessRegistry.For(engine), Layer, [("scene", 1.234), ("bloom", 0.5)]);

        Assert.Equal([new InspectorRow(InspectorRow.Passes, "scene", "1.23 ms"), new InspectorRow(InspectorRow.Passes, "bloom", "0.50 ms")], rows.Where(r => r.Section == InspectorRow.Passes));

        var painter = new RecordingPainter(new System.Numerics.Vector2(1280, 720));
        // Sixty rows are more than a 720 pixel high screen can hold, which forces the cut-off.
        InspectorRow[] many = [.. Enumerable.Range(0, 60).Select(i => new InspectorRow(InspectorRow.Camera, $"row {i}", "1"))];
        int drawn = InspectorView.Draw(painter, many);
        // Expected is the height left after the top margin, two lines and 8 pixels, divided by the
        // line height. The tolerance of 1 absorbs the fraction, as only whole rows are drawn.
        Assert.Equal((720 - (2 * InspectorView.LineHeight) - InspectorView.Top - 8) / InspectorView.LineHeight, drawn, 1.0);
        Assert.Contains(painter.Texts, t => t.Text == $"... {60 - drawn} more rows");
        Assert.Contains(painter.Texts, t => t.Text == "row 0");
    }

    /// <summary>
    /// Null stands for a run without pass times.
    /// </summary>
    private List<InspectorRow> Rows() => InspectorReport.Rows(story.Player, PostProcessRegistry.For(engine), Layer, null);

    private PostProcessVolume Volume() => story.Player.GetEffectObject("glow")!.GetComponent<PostProcessVolume>()!;

    /// <summary>The camera rows are the blended settings the renderer maps, value for value.</summary>
    private void AssertCameraRowIsTheLayersValue(List<InspectorRow> rows)
    {
        // Both sides are read at the same moment and formatted alike, so this holds at any point
        // of a fade.
        Assert.Contains(new InspectorRow(InspectorRow.Camera, "Bloom.Intensity", InspectorReport.Format(Layer.FinalSettings.Bloom.Intensity)), rows);
        Assert.Contains(new InspectorRow(InspectorRow.Camera, "Bloom.Threshold", InspectorReport.Format(Layer.FinalSettings.Bloom.Threshold)), rows);
    }
}
