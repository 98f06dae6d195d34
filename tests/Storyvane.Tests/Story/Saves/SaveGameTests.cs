/*
 * Checks saving and loading of a story, from the bytes of a save up to the running player. Most
 * tests play the same short script through a StoryHarness, step until a known line shows, save,
 * move on, load, and then compare the player with the log of effect calls in story.Calls. That log
 * is cleared just before the action under test, so an expected list holds what the action itself
 * caused. Two tests work without playing a story: one on SaveStore's serialized form, the other on
 * a separate store that threads read while it is rewritten.
 */
using System.Text;
using Storyvane.Engine.Scene;
using Storyvane.Story.Player;
using Storyvane.Story.Saves;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Saves;

public sealed class SaveGameTests : IDisposable
{
    /// <summary>
    /// Statements count from 0, and the tests rely on the numbers: the glow spawn is 2, "A: one" is
    /// 3, the late spawn is 4, the move is 5 and "B: two" is 6. In glow's list the bare gap becomes
    /// a null parameter and the quoted "" an empty text, so the expected calls read ["1", "0.8",
    /// null, ""].
    /// </summary>
    private const string Script = """
        @background bg/street
        @show a characters/a at 0.2 0.5 order 1
        @spawn Fake as glow (1, 0.8, , "")
        A: one
        @spawn Fake as late (0, 0.3)
        @move a to 0.8 0.5 over 1
        B: two
        C: three
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case plays in its own
    /// harness, which Dispose then releases.
    /// </summary>
    private readonly StoryHarness story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void A_save_round_trips_absent_and_empty_parameters_as_written()
    {
        // The three effects cover the three shapes that must stay distinct: no list at all, an
        // empty list, and a list holding a null, an empty text and a text with outer spaces, a
        // comma and quotes.
        var state = new StoryState("story/x.story", 3, null,
            [new SpriteState("a", "characters/a", 0.25f, 0.5f, 2, 1.5f, 10)],
            [new EffectState("one", "Fake", null), new EffectState("two", "Fake", []), new EffectState("three", "Fake", [null, "", " a, \"b\" "])]);

        StoryState read = SaveStore.Deserialize("quick", SaveStore.Serialize(state, DateTimeOffset.UnixEpoch));

        Assert.Equal(state.ScriptFile, read.ScriptFile);
        Assert.Equal(state.Position, read.Position);
        Assert.Null(read.Background);
        Assert.Equal(state.Sprites, read.Sprites);
        Assert.Null(read.Effects[0].Parameters);
        // Assert.Empty fails on null, so this line also proves that an empty list does not come
        // back as an absent one.
        Assert.Empty(read.Effects[1].Parameters!);
        Assert.Equal([null, "", " a, \"b\" "], read.Effects[2].Parameters!);
    }

    [Fact]
    public void Loading_restores_over_an_existing_effect_instantiates_missing_ones_and_removes_the_rest()
    {
        story.Play(Script);
        // Enough steps for glow to finish spawning and the first line to appear; the next
        // assertion confirms it, so a change in timing shows up here and not further down.
        story.Step(12);
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);
        GameObject glow = story.Story.Player.GetEffectObject("glow")!;
        Assert.True(story.Story.QuickSave());

        story.Advance();
        story.Step(12);
        Assert.Equal("two", story.Story.Player.CurrentLine?.Text);
        GameObject late = story.Story.Player.GetEffectObject("late")!;
        // With glow gone and late alive, the load has to do both jobs: create the effect the save
        // names and remove the one it doesn't.
        story.Story.Player.GetEffectObject("glow")!.Destroy();
        story.Calls.Clear();

        Assert.True(story.Story.QuickLoad());

        // The order is part of the check. The missing object is created and the surplus one
        // destroyed before glow gets its saved parameters, and its spawn is awaited last.
        Assert.Equal(["glow.OnCreate", "late.OnDestroy", "glow.SetSpawnParameters([\"1\", \"0.8\", null, \"\"], True)", "glow.AwaitSpawnAsync(empty)", "glow.spawned(0.8)"], story.Calls.Calls);
        Assert.False(late.IsAlive);
        Assert.NotSame(glow, story.Story.Player.GetEffectObject("glow"));
        Assert.Equal(["glow"], story.Story.Player.Effects.Select(e => e.Id));
        story.Step();
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);
        // The save was made at x 0.2, before the move to 0.8 ran. On a 1280 wide screen the sprite
        // must be back at 256 and not at 1024.
        Assert.Equal(0.2f * 1280, story.Story.Player.GetSpriteRenderer("a")!.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Loading_reuses_the_object_of_an_effect_that_is_still_shown()
    {
        story.Play(Script);
        story.Step(12);
        story.Story.QuickSave();
        story.Advance();
        story.Step(12);
        GameObject glow = story.Story.Player.GetEffectObject("glow")!;
        story.Calls.Clear();

        story.Story.QuickLoad();

        Assert.Same(glow, story.Story.Player.GetEffectObject("glow"));
        // There is no glow.OnCreate here, unlike in the test above: an effect that is still shown
        // keeps its object, but still receives its saved parameters and is awaited again.
        Assert.Equal(["late.OnDestroy", "glow.SetSpawnParameters([\"1\", \"0.8\", null, \"\"], True)", "glow.AwaitSpawnAsync(empty)", "glow.spawned(0.8)"], story.Calls.Calls);
    }

    [Fact]
    public void A_save_during_a_move_holds_the_target_and_resumes_after_the_command()
    {
        story.Play(Script);
        story.Step(12);
        story.Advance();
        story.Step(3);
        // No current line means the player has left "one" and has not reached "two", so the save
        // below falls inside the one-second move.
        Assert.Null(story.Story.Player.CurrentLine);

        story.Story.Save(SaveStore.Slot(2));
        StoryState saved = story.Story.Saves.Read(SaveStore.Slot(2));

        // The move is statement 5, so 6 resumes after it. The sprite is therefore stored at its
        // target of 0.8 and not partway there; otherwise a load would leave it short of its place.
        Assert.Equal(6, saved.Position);
        Assert.Equal(0.8f, saved.Sprites.Single().X);
        Assert.Equal(["glow", "late"], saved.Effects.Select(e => e.Id));
    }

    /// <summary>
    /// Each row holds a name shown on failure, the file's content and a piece of the expected log
    /// message. The last two rows are well-formed saves that fail only against the game itself: a
    /// template it doesn't know, and statement 99 of a script whose last statement is 7.
    /// </summary>
    public static TheoryData<string, string, string> BadSaves => new()
    {
        { "corrupt", "{ \"version\": 1, \"script\": [oops", "damaged" },
        { "truncated", "TRUNCATE", "damaged or truncated" },
        { "newer", "{ \"version\": 3, \"script\": \"story/test.story\" }", "format 3, written by a newer version" },
        { "missing field", "{ \"version\": 1, \"script\": \"story/test.story\", \"position\": 0, \"background\": null, \"sprites\": [] }", "field 'effects' is missing" },
        { "wrong type", "{ \"version\": 1, \"script\": \"story/test.story\", \"position\": \"3\" }", "field 'position' is not a whole number" },
        { "bad parameter", "{ \"version\": 1, \"script\": \"story/test.story\", \"position\": 0, \"background\": null, \"sprites\": [], \"effects\": [ { \"id\": \"x\", \"template\": \"Fake\", \"parameters\": [1] } ] }", "texts and nulls" },
        { "unknown template", "{ \"version\": 1, \"script\": \"story/test.story\", \"position\": 0, \"background\": null, \"sprites\": [], \"effects\": [ { \"id\": \"x\", \"template\": \"Gone\", \"parameters\": null } ] }", "unknown template 'Gone'" },
        { "position past the end", "{ \"version\": 1, \"script\": \"story/test.story\", \"position\": 99, \"background\": null, \"sprites\": [], \"effects\": [] }", "points at statement 99" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_bad_save_is_refused_with_a_clear_message_and_nothing_changes(string name, string content, string detail)
    {
        story.Play(Script);
        story.Step(12);
        story.Story.QuickSave();
        string path = story.Story.Saves.PathOf(SaveStore.QuickSlot);
        byte[] good = File.ReadAllBytes(path);
        // TRUNCATE is a marker and not content: it stands for the first half of the good save just
        // written, which can't be spelled out as a constant.
        File.WriteAllBytes(path, content == "TRUNCATE" ? good[..(good.Length / 2)] : Encoding.UTF8.GetBytes(content));
        GameObject glow = story.Story.Player.GetEffectObject("glow")!;
        story.Calls.Clear();

        bool loaded = story.Story.QuickLoad();

        Assert.False(loaded, name);
        Assert.Contains(story.Fixture.Log.Messages, m => m.Contains(detail, StringComparison.Ordinal));
        Assert.False(string.IsNullOrEmpty(story.Story.LastNotice));
        // No effect call may have been made, so the save has to be checked in full before the
        // first object is touched.
        Assert.Empty(story.Calls.Calls);
        Assert.Same(glow, story.Story.Player.GetEffectObject("glow"));
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);
        // Going on to the next spawn shows that the refused load left the story running and not
        // merely looking unchanged.
        story.Advance();
        story.Step();
        Assert.Contains("late.OnCreate", story.Calls.Calls);
    }

    [Fact]
    public void A_save_written_while_another_is_being_read_leaves_every_read_whole()
    {
        var store = new SaveStore(Path.Combine(story.Root, "concurrent"));
        // The save's number is both its position and the first parameter of all 50 effects, so a
        // mix of two saves gives itself away. The 200-character texts add 10,000 characters, which
        // makes a read long enough to overlap a write.
        StoryState Make(int n) => new("story/test.story", n, "bg/street", [],
            Enumerable.Range(0, 50).Select(i => new EffectState($"e{i}", "Fake", [n.ToString(System.Globalization.CultureInfo.InvariantCulture), new string('x', 200)])).ToList());
        store.Write("quick", Make(0));

        // FileShare.Delete lets the store replace the file on Windows while this handle is open;
        // without it the write below would fail there.
        using (var reader = new FileStream(store.PathOf("quick"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            var half = new byte[reader.Length / 2];
            reader.ReadExactly(half);
            store.Write("quick", Make(1));
            using var rest = new MemoryStream();
            reader.CopyTo(rest);
            // The first half was read before save 1 was written and the rest after it. Together
            // they must still form save 0, which holds if a write swaps in a new file and does not
            // overwrite the open one.
            StoryState old = SaveStore.Deserialize("quick", [.. half, .. rest.ToArray()]);
            Assert.Equal(0, old.Position);
        }

        Assert.Equal(1, store.Read("quick").Position);

        var failures = new List<string>();
        var positions = new HashSet<int>();
        using var stop = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 3).Select(_ => new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    StoryState read = store.Read("quick");
                    // Three threads share these collections, neither of which is made for
                    // concurrent writes. The assertions after Join need no lock because the
                    // readers have ended by then.
                    lock (positions)
                    {
                        positions.Add(read.Position);
                    }

                    if (read.Effects.Count != 50 || read.Effects.Any(e => e.Parameters![0] != read.Position.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                    {
                        lock (failures)
                        {
                            failures.Add("mixed content");
                        }
                    }
                }
                catch (SaveException e)
                {
                    lock (failures)
                    {
                        failures.Add(e.Message);
                    }
                }
            }
        })).ToArray();
        foreach (Thread thread in readers)
        {
            thread.Start();
        }

        try
        {
            for (int n = 2; n < 200; n++)
            {
                store.Write("quick", Make(n));
            }
        }
        finally
        {
            // Done in finally because these are foreground threads: if a write threw and they kept
            // looping, the test process could not exit.
            stop.Cancel();
            foreach (Thread thread in readers)
            {
                thread.Join();
            }
        }

        Assert.Empty(failures);
        // Guards against an empty success: had the readers seen a single save, reading and writing
        // would not have been shown to overlap.
        Assert.True(positions.Count > 1, "the readers saw only one save");
        Assert.Equal(199, store.Read("quick").Position);
        Assert.Empty(Directory.GetFiles(store.Directory, "*.tmp"));
    }

    [Fact]
    public void Quick_save_and_load_are_commands_the_engine_does_not_take_from_keys()
    {
        story.Play(Script);
        story.Step(12);
        story.Engine.Input.PressKey(Storyvane.Engine.Input.Key.F5);
        story.Step();
        story.Engine.Input.ReleaseKey(Storyvane.Engine.Input.Key.F5);
        // Checked before the first QuickSave, while the slot is still empty, so a save made by F5
        // would be noticed.
        Assert.False(story.Story.Saves.Exists(SaveStore.QuickSlot));

        Assert.True(story.Story.QuickSave());
        story.Advance();
        story.Step(12);
        Assert.Equal("two", story.Story.Player.CurrentLine?.Text);
        // F9 is pressed once a quick save exists and the story has moved on; a load triggered by
        // the key would bring back "one".
        story.Engine.Input.PressKey(Storyvane.Engine.Input.Key.F9);
        story.Step(2);
        Assert.Equal("two", story.Story.Player.CurrentLine?.Text);

        Assert.True(story.Story.QuickLoad());
        story.Step(2);
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);
        Assert.Equal("已读取存档。", story.Story.LastNotice);
    }
}
