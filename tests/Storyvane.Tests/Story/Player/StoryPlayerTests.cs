/*
 * Drives the story player frame by frame with scripts that spawn effects, show sprites and wait,
 * and checks both the scene and the order of events. The Fake template writes its hook calls to
 * story.Calls, so a test can compare the exact sequence. Faults come in three grades: a script
 * that can't start, a fault that stops a running story, and a failing effect hook that is reported
 * while the story goes on. Timings are counted in Step calls, which fit about 0.1 s of game time
 * each.
 */
using Storyvane.Engine.Input;
using Storyvane.Engine.Rendering;
using Storyvane.Story.Reading;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Player;

public sealed class StoryPlayerTests : IDisposable
{
    private readonly StoryHarness story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void Spawn_and_destroy_call_the_hooks_in_order_and_remove_the_object_after_the_destroy_wait()
    {
        // The first spawn parameter is the duration and the second the value to reach. The third
        // is left out and arrives as null, whereas the fourth arrives as an empty text; the hook
        // has to see the difference.
        story.Play("""
            @spawn Fake as glow (0.5, 0.8, , "")
            A: shown
            @destroy glow (0.3)
            B: gone
            """);

        story.Step();
        // Parameters are set after creation and before the wait begins. Without nowait the spawn
        // holds the story, which is why no line is shown yet.
        Assert.Equal(
            ["glow.OnCreate", "glow.SetSpawnParameters([\"0.5\", \"0.8\", null, \"\"], False)", "glow.AwaitSpawnAsync(command)"],
            story.Calls.Calls);
        Assert.Null(story.Story.Player.CurrentLine);

        story.Step(5);
        Assert.Equal("glow.spawned(0.8)", story.Calls.Calls[^1]);
        Assert.Equal("shown", story.Story.Player.CurrentLine?.Text);
        // The layer that DemoStoryTests expects in the camera's volume mask.
        Assert.Equal(5, story.Story.Player.GetEffectObject("glow")!.Layer);

        // Empties the record so that the lists compared below hold just the calls made on the way
        // out.
        story.Calls.Clear();
        story.Advance();
        Assert.Equal(["glow.SetDestroyParameters([\"0.3\"])", "glow.AwaitDestroyAsync(command)"], story.Calls.Calls);
        // The object has to outlive the destroy command while its 0.3 s wait is running.
        GameObjectAlive("glow", expected: true);

        story.Step(4);
        // OnDestroy comes last, after the value has reached 0, so the effect can fade out before
        // its object goes.
        Assert.Equal(["glow.SetDestroyParameters([\"0.3\"])", "glow.AwaitDestroyAsync(command)", "glow.destroyed(0)", "glow.OnDestroy"], story.Calls.Calls);
        Assert.Null(story.Story.Player.GetEffectObject("glow"));
        Assert.Empty(story.Story.Player.Effects);
        Assert.Equal("gone", story.Story.Player.CurrentLine?.Text);
    }

    [Fact]
    public void Nowait_spawn_goes_on_at_once_and_several_instances_of_one_template_are_separate_objects()
    {
        story.Play("""
            @spawn Fake as one (1, 0.5) nowait
            @spawn Fake as two (1, 0.9) nowait
            A: both appear
            """);

        story.Step();
        Assert.Equal("both appear", story.Story.Player.CurrentLine?.Text);
        Assert.NotSame(story.Effect("one"), story.Effect("two"));
        // The line is up after one step although both effects need a full second, so their values
        // have hardly moved.
        Assert.InRange(story.Effect("one")!.Value, 0f, 0.2f);

        // Eleven more steps take both effects past their one second. The exact comparison holds
        // because the tween ends on its target value.
        story.Step(11);
        Assert.Equal(0.5f, story.Effect("one")!.Value);
        Assert.Equal(0.9f, story.Effect("two")!.Value);
        Assert.Equal(["one", "two"], story.Story.Player.Effects.Select(e => e.Id));
    }

    /// <summary>
    /// The number in the message counts from 0: in (0, 1, fail) the faulty third parameter is
    /// "Spawn parameter 2".
    /// </summary>
    [Theory]
    [InlineData("fail", "FormatException", "Spawn parameter 2 ('fail')")]
    [InlineData("badmode", "ArgumentException", "'Sepia'")]
    public void A_failing_hook_is_reported_with_effect_and_parameter_and_the_story_goes_on(string third, string kind, string detail)
    {
        story.Play($"""
            A: first
            @spawn Fake as glow (0, 1, {third})
            B: after
            """);
        story.Step();
        story.Advance();
        story.Step();

        // A failing hook goes to Reports and to the log. ErrorMessage stays null, because that one
        // marks a story that has stopped.
        string report = Assert.Single(story.Story.Player.Reports);
        Assert.StartsWith("story/test.story:2:1: effect 'glow' (template Fake)", report, StringComparison.Ordinal);
        Assert.Contains(kind, report, StringComparison.Ordinal);
        Assert.Contains(detail, report, StringComparison.Ordinal);
        Assert.Contains($"\"{third}\"", report, StringComparison.Ordinal);
        Assert.Equal("after", story.Story.Player.CurrentLine?.Text);
        Assert.Null(story.Story.Player.ErrorMessage);
        Assert.Contains(story.Fixture.Log.Messages, m => m.Contains("effect 'glow'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("@spawn Nope as x", "story/test.story:2:8: unknown template 'Nope'")]
    [InlineData("@frobnicate", "story/test.story:2:1: unknown command '@frobnicate'")]
    [InlineData("@show a characters/missing", "story/test.story:2:9: image 'characters/missing' not found")]
    [InlineData("@background  bg/missing dissolve 1", "story/test.story:2:14: image 'bg/missing' not found")]
    public void A_faulty_story_stops_before_it_starts_with_the_place_shown(string line, string message)
    {
        bool started = story.Play("A: one\n" + line + "\n");

        Assert.False(started);
        Assert.StartsWith(message, story.Story.Player.ErrorMessage, StringComparison.Ordinal);
        Assert.Null(story.Story.Player.CurrentLine);
    }

    [Theory]
    [InlineData("@destroy ghost", "story/test.story:2:1: no effect with id 'ghost' is shown")]
    [InlineData("@spawn Fake\n@spawn Fake", "story/test.story:3:1: an effect with id 'Fake' is already shown")]
    [InlineData("@hide nobody", "story/test.story:2:1: no sprite named 'nobody' is shown")]
    public void A_fault_found_while_playing_stops_the_story_with_its_place(string lines, string message)
    {
        story.Play("A: one\n" + lines + "\nB: never\n");
        story.Step();
        story.Advance();
        story.Step(3);

        Assert.StartsWith(message, story.Story.Player.ErrorMessage, StringComparison.Ordinal);
        Assert.Null(story.Story.Player.CurrentLine);
        // A stopped story is not a finished one; code that waits for the end has to look at
        // ErrorMessage as well.
        Assert.False(story.Story.Player.IsFinished);
    }

    [Fact]
    public void Dialogue_waits_for_the_advance_command_and_reads_no_keys_itself()
    {
        story.Play("A: one\nB: two\nC: three\n");

        story.Step(3);
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);

        // The presses go straight into the engine's input. Turning them into an Advance is left to
        // the caller, so the line must stay.
        story.Engine.Input.PressKey(Key.Enter);
        story.Engine.Input.PressKey(Key.Space);
        story.Engine.Input.PressPointer(PointerButton.Left);
        story.Step(3);
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);

        story.Story.Advance();
        story.Step();
        Assert.Equal("two", story.Story.Player.CurrentLine?.Text);
        story.Story.Advance();
        story.Step();
        Assert.Equal("three", story.Story.Player.CurrentLine?.Text);
        Assert.Equal("C", story.Story.Player.CurrentLine?.Speaker);
    }

    [Fact]
    public void An_open_dialog_pauses_auto_advance_until_it_closes()
    {
        story.Story.Player.AutoAdvanceSeconds = 0.2;
        story.Play("A: one\nB: two\n");
        story.Step();
        var dialog = story.Story.UI.GetUI<Storyvane.Story.UI.ConfirmationDialog>()!;
        // The task is dropped on purpose: awaiting it here would block, since the dialog is
        // confirmed further down.
        _ = dialog.AskAsync("确定吗？");

        // Ten steps are well beyond the 0.2 s of auto-advance, so only the open dialog can be
        // holding the line.
        story.Step(10);
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);

        dialog.Confirm();
        story.Step();
        Assert.Equal("two", story.Story.Player.CurrentLine?.Text);
    }

    [Fact]
    public void Skip_asks_running_commands_for_completion_so_tweens_jump_to_their_ends()
    {
        story.Story.Player.Settings = new ReaderSettings { SkipUnread = true };
        story.Play("""
            @background bg/street
            @show a characters/a at 0.1 0.5
            @spawn Fake as slow (100, 0.7) nowait
            @move a to 0.9 0.5 over 100
            @wait 100
            A: end
            """);
        // After three steps the 100-second commands have barely begun, and the story is still held
        // before its line.
        story.Step(3);
        Assert.InRange(story.Effect("slow")!.Value, 0f, 0.01f);
        Assert.Null(story.Story.Player.CurrentLine);

        story.Story.Player.SkipHeld = true;
        // Four steps replace 100-second durations. Commands are completed rather than cut off, so
        // the effect and the sprite must stand at their end values.
        story.Step(4);

        Assert.Equal(0.7f, story.Effect("slow")!.Value);
        SpriteRenderer sprite = story.Story.Player.GetSpriteRenderer("a")!;
        // Positions in a script are fractions of the stage, so 0.9 of 1280 gives x = 1152.
        Assert.Equal(0.9f * 1280, sprite.Transform.Position.X, 0.01f);
        Assert.True(story.Story.Player.IsFinished);
    }

    [Fact]
    public void Skip_setting_runs_spawn_waits_and_lines_at_once()
    {
        story.Story.Player.Settings = new ReaderSettings { SkipUnread = true };
        // Set before Play, so starting a story must not clear it.
        story.Story.Player.SkipMode = true;
        story.Play("""
            @spawn Fake as glow (50, 0.6)
            A: one
            B: two
            @destroy glow (50)
            C: three
            """);

        story.Step(6);

        Assert.True(story.Story.Player.IsFinished);
        // Skipping shortens the 50-second waits but still runs the effect through to its final
        // value, and likewise to 0 on the way out.
        Assert.Contains("glow.spawned(0.6)", story.Calls.Calls);
        Assert.Contains("glow.destroyed(0)", story.Calls.Calls);
    }

    [Fact]
    public void Auto_advance_moves_on_after_the_set_time_and_waits_use_game_time()
    {
        story.Story.Player.AutoAdvanceSeconds = 1.0;
        story.Play("A: one\n@wait 0.5\nB: two\n");
        story.Step();
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);

        story.Step(8);
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);
        story.Step();
        Assert.Null(story.Story.Player.CurrentLine);

        story.Step(5);
        Assert.Equal("two", story.Story.Player.CurrentLine?.Text);
    }

    [Fact]
    public void Sprites_and_background_are_scene_objects_placed_on_the_stage()
    {
        story.Play("""
            @background bg/street
            @show a characters/a at 0.25 0.5 order 2 brightness 3 depth 4
            @show a characters/b
            A: shown
            @background none
            @hide a
            B: gone
            """);
        story.Step(2);

        SpriteRenderer sprite = story.Story.Player.GetSpriteRenderer("a")!;
        Assert.Equal("b", sprite.Texture!.Name);
        Assert.Equal(64, sprite.Texture.Width);
        // 0.25 of 1280 is 320 and 0.5 of 720 is 360.
        Assert.Equal(new System.Numerics.Vector3(320, 360, 0), sprite.Transform.Position);
        Assert.Equal((2, 3f, 4f), (sprite.SortingOrder, sprite.Brightness, sprite.Depth));
        SpriteRenderer background = story.Story.Player.BackgroundRenderer!;
        Assert.Equal(new System.Numerics.Vector2(1280, 720), background.Size);
        Assert.True(background.SortingOrder < sprite.SortingOrder);

        story.Advance();
        story.Step();
        // The renderers were fetched before the advance, so these checks show that the very
        // objects were destroyed and not just dropped from the player's lists.
        Assert.False(sprite.IsAlive);
        Assert.False(background.IsAlive);
        Assert.Null(story.Story.Player.Background);
    }

    /// <summary>
    /// Counts the object as alive if the player still knows the id or the scene finds a living
    /// object of that name; to be gone, it has to be missing from both.
    /// </summary>
    private void GameObjectAlive(string id, bool expected) =>
        Assert.Equal(expected, story.Story.Player.GetEffectObject(id) is not null || story.Engine.Scene.Find(id) is { IsAlive: true });
}
