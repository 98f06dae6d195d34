using Storyvane.Engine.Logging;
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.Ui;

namespace Storyvane.Rendering.Tests.Play;

/// <summary>
/// The whole game in a window (story, effects, text box, UI, scene, post-processing, present), counted in managed
/// bytes allocated on the game's thread over a few hundred steady frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SteadyPlayAllocationTests(WindowFixture fixture) : IDisposable
{
    private const int MeasuredFrames = 300;

    // A line is written out while bloom, a vignette and a colour grade tween in over thirty seconds: text changing on
    // screen and effects moving on every measured frame.
    private const string Story = """
        @background bg/night_street
        @show xiao characters/xiao at 0.3 0.62 order 1
        @show lantern characters/lantern at 0.74 0.42 order 2 brightness 3
        @spawn Bloom as glow (30, 1, 20, 1, 0.5, , 7, , "#FFE0B0", False, dirt_soft, 3) nowait
        @spawn Vignette as frame (30, 1, "Classic", "#100804", 0.5, 0.5, 0.5, 0.4, 1, False) nowait
        @spawn ColorGradingLDR as tone (30, 1, grade_warm, 0.6, 25, 5, "#FFE6C8", 0, -45, 15) nowait
        林晓：灯光在微凉的空气里晕开，像一层薄薄的雾。阿远说好七点在这里见面，现在已经过了一刻钟，路灯一盏接一盏亮了起来，河面上漂满了灯，倒影在水里一闪一闪。那盏灯笼怎么自己飘起来了？它一直往河边飘，好像在等什么人。我们跟过去看看吧，说不定它会带我们找到答案。天快亮了，明年的灯会，我们还来吧。小时候，我也在这条河边放过一盏灯。那天下着小雨，外婆说，灯会替我们记住想念的人。所以你才一直记得这里？画面重新清晰起来，它又动了，跑得真快。我们就在这里等到天亮吧，嗯，说好了。灯光在微凉的空气里晕开，像一层薄薄的雾，河面上漂满了灯。
        """;

    private readonly string data = Path.Combine(Path.GetTempPath(), $"storyvane-alloc-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_steady_frame_with_text_writing_out_and_effects_tweening_allocates_nothing()
    {
        Assert.NotNull(fixture.Window); // the shared native window is open: this game's window draws through it
        Directory.CreateDirectory(data);
        string story = Path.Combine(data, "steady.story");
        File.WriteAllText(story, Story);
        string[] args = ["--hidden", "--auto-advance", "0.2", "--data", data, "--story", story];
        using GameComposition game = GameComposition.Build(PlayOptions.Parse(args));
        using var window = new GameWindow(game.Engine, new GameWindowOptions { Hidden = true, ForceWindowed = true, Paced = false });
        using UiFont font = WindowRunner.LoadFont(game);
        WindowRunner.Attach(game, window, font);

        // After the game's own resolution request, a small picture: the same frame, fewer pixels to wait for. The
        // text is written slowly enough that its first page is still being written when the count ends.
        Assert.True(window.RunFrame());
        game.Engine.Application.SetResolution(320, 180, fullScreen: false);
        game.Story.StoryEngine.Player.Settings = game.Story.StoryEngine.Player.Settings with { TextSpeed = 3 };

        // Through the start-up gate to the line; then the line stays (no auto-advance) while it is written out.
        for (int i = 0; i < 1200 && game.Session.TextBox.Text.Length == 0; i++)
        {
            Assert.True(window.RunFrame());
        }

        Assert.NotEmpty(game.Session.TextBox.Text);
        game.Story.AutoAdvanceSeconds = null;
        for (int i = 0; i < 150; i++)
        {
            window.RunFrame(); // first uses of shader variants, textures and layouts
        }

        BlendedSettings settings = game.Story.StoryEngine.Camera.Camera.GetComponent<PostProcessLayer>()!.FinalSettings;
        float bloomBefore = settings.Bloom.Intensity.Value;
        int writtenBefore = game.Session.TextBox.Written;

        var log = new MemoryLogSink();
        game.Engine.Log.AddSink(log);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            window.RunFrame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(bloomBefore, settings.Bloom.Intensity.Value); // the effects were moving
        Assert.True(game.Session.TextBox.Written > writtenBefore, "the line was being written out");
        Assert.True(
            allocated == 0,
            $"{allocated} B over {MeasuredFrames} frames ({allocated / (double)MeasuredFrames:0.0} B a frame); logged meanwhile: {string.Join(" | ", log.Messages)}");
    }
}
