using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.Game.Warming;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.Ui;
using Storyvane.Rendering.Warming;

namespace Storyvane.Rendering.Tests.Play;

/// <summary>The warm-up of a story in a real window: what it compiles ahead, and that it leaves the picture as it was.</summary>
[Collection(WindowCollection.Name)]
public sealed class StoryWarmUpTests(WindowFixture fixture) : IDisposable
{
    // Bloom with dirt, a low-range grade, motion blur on a moving lit sprite, a focus pull and a dissolve to another
    // background, each in and out quickly.
    private const string Story = """
        @background bg/night_street
        @show xiao characters/xiao at 0.3 0.62 order 1
        ：第一行。
        @spawn Bloom as glow (0.3, 1, 20, 1, 0.5, , 7, , "#FFE0B0", False, dirt_soft, 3)
        @spawn ColorGradingLDR as tone (0.3, 1, grade_warm, 0.6, 25, 5, "#FFE6C8", 0, -45, 15)
        ：第二行。
        @spawn MotionBlur as blur (0.3, 1, 300, 16) nowait
        @show lantern characters/lantern at 0.5 0.3 order 2 brightness 4
        @move lantern to 0.9 0.1 over 0.5
        @spawn DepthOfField as focus (0.3, 1, 2, 2, 85, Large)
        ：第三行。
        @destroy blur (0.3) nowait
        @destroy tone (0.3) nowait
        @destroy focus (0.3)
        @hide lantern
        @background bg/riverside_lanterns dissolve 0.5
        @destroy glow (0.3)
        ：完。
        """;

    private readonly string data = Path.Combine(Path.GetTempPath(), $"storyvane-warm-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void After_the_warm_up_the_story_compiles_no_shader_variant_and_starts_only_after_the_gate()
    {
        using Play play = Start();
        StoryWarmUp warm = play.Game.WarmUp(play.Window.Renderer);
        int atStart = -1;
        play.Game.Session.PrepareStory = () =>
        {
            bool done = warm.Step();
            if (done)
            {
                atStart = play.Variants;
            }

            return done;
        };

        for (int i = 0; i < 3000 && !play.Game.Story.Started; i++)
        {
            Assert.True(play.Window.RunFrame());
            if (!play.Game.Session.Permission.IsAllowed)
            {
                Assert.False(play.Game.Session.Preparing, "the warm-up waits for the gate's go");
            }
        }

        Assert.True(play.Game.Story.Started);
        Assert.True(warm.Done);
        Assert.True(warm.VariantsCompiled >= 9, $"{warm.VariantsCompiled} variants compiled by the warm-up");
        Assert.Equal(5, warm.TexturesLoaded); // two backgrounds, two sprites and the dirt (the grade's strip is a table)
        Assert.Contains(fixture.Log.Messages, m => m.Contains("Warmed", StringComparison.Ordinal) && m.Contains("played to its end", StringComparison.Ordinal));

        for (int i = 0; i < 3000 && !play.Game.Story.Finished; i++)
        {
            Assert.True(play.Window.RunFrame());
        }

        Assert.True(play.Game.Story.Finished && play.Game.Story.Error is null, play.Game.Story.Error?.Detail);
        Assert.Equal(atStart, play.Variants);
    }

    [Fact]
    public void The_story_looks_the_same_with_and_without_the_warm_up()
    {
        (List<byte[]> warmed, int preparing) = Pictures(warm: true, preparingFrames: 0);
        (List<byte[]> plain, _) = Pictures(warm: false, preparingFrames: preparing);

        Assert.True(preparing > 1, $"{preparing} frames of warm-up");
        for (int i = 0; i < warmed.Count; i++)
        {
            int worst = warmed[i].Zip(plain[i], (a, b) => Math.Abs(a - b)).Max();
            Assert.True(worst == 0, $"picture {i}: {worst} levels apart");
        }
    }

    /// <summary>
    /// The pictures of the story's first frame and 20, 70, 120 and 170 frames into it. Without the warm-up the story waits as many frames
    /// after the gate's go as the warm-up took, so that both renderers count the same frames (dither and grain follow
    /// the frame number).
    /// </summary>
    private (List<byte[]> Pictures, int Preparing) Pictures(bool warm, int preparingFrames)
    {
        using Play play = Start();
        StoryWarmUp? warmUp = warm ? play.Game.WarmUp(play.Window.Renderer) : null;
        int prepared = 0;
        play.Game.Session.PrepareStory = () => ++prepared >= preparingFrames && (warmUp?.Step() ?? true);
        for (int i = 0; i < 3000 && !play.Game.Story.Started; i++)
        {
            Assert.True(play.Window.RunFrame());
        }

        var pictures = new List<byte[]> { play.Window.Renderer.ReadOutput() }; // the story's first frame, on which the warm-up ended
        for (int frame = 1; frame <= 170; frame++)
        {
            Assert.True(play.Window.RunFrame());
            if (frame % 50 == 20)
            {
                pictures.Add(play.Window.Renderer.ReadOutput());
            }
        }

        warmUp?.Dispose();
        return (pictures, prepared);
    }

    private Play Start()
    {
        Assert.NotNull(fixture.Window); // the shared native window is open: this game's window draws through it
        Directory.CreateDirectory(data);
        string story = Path.Combine(data, "warm.story");
        File.WriteAllText(story, Story);
        string run = Path.Combine(data, Guid.NewGuid().ToString("N"));
        string[] args = ["--hidden", "--auto-advance", "0.2", "--data", run, "--story", story];
        GameComposition game = GameComposition.Build(PlayOptions.Parse(args));
        game.Engine.Log.AddSink(fixture.Log);
        var window = new GameWindow(game.Engine, new GameWindowOptions { Hidden = true, ForceWindowed = true, Paced = false });
        UiFont font = WindowRunner.LoadFont(game);
        WindowRunner.Attach(game, window, font);
        Assert.True(window.RunFrame());
        game.Engine.Application.SetResolution(320, 180, fullScreen: false);
        return new Play(game, window, font);
    }

    private sealed record Play(GameComposition Game, GameWindow Window, UiFont Font) : IDisposable
    {
        public int Variants => WarmUpRenderer.VariantCount(Window.Renderer.Pipeline.Shaders);

        public void Dispose()
        {
            Font.Dispose();
            Window.Dispose();
            Game.Dispose();
        }
    }
}
