/*
 * Checks that F12 shows and hides the inspector only in a session that has it available, and that
 * an open game menu does not block the key. Each row builds a new session, presses F12 through the
 * engine's input, and compares the visible flag with what is actually painted.
 */
using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Engine.Timing;
using Storyvane.Game.Commands;
using Storyvane.Game.Inspector;
using Storyvane.Game.Play;
using Storyvane.Game.Shell;
using Storyvane.Story.UI;
using Storyvane.Tests.Game.Play;
using Storyvane.Tests.Game.UI;

namespace Storyvane.Tests.Game.Inspector;

public sealed class InspectorKeyTests
{
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void F12_switches_the_inspector_only_where_it_is_allowed_and_even_over_the_game_menu(bool available, bool menuOpen, bool pressTwice)
    {
        var engine = new GameEngine(new ManualClock(0.1));
        var story = new FakeStory(engine, "第一句。");
        var permission = new PlayPermission();
        var session = new PlaySession(engine, new UIManager(), story, new PlayOptions(), permission)
        {
            InspectorAvailable = available,
            InspectorRows = () => [new InspectorRow(InspectorRow.Effects, "glow", "Bloom · shown")],
        };
        permission.Allow();
        // One frame runs after permission is given, before any menu opens or key is pressed.
        session.Frame();
        if (menuOpen)
        {
            session.Menu.Open();
        }

        Press(engine, session, Key.F12);
        Assert.Equal(available, session.InspectorVisible);
        var painter = new RecordingPainter();
        session.Draw(painter);
        // The row's name must be painted exactly when the inspector is available, so the flag
        // alone is not enough.
        Assert.Equal(available, painter.Texts.Any(t => t.Text == "glow"));
        // F12 must neither close nor open the menu.
        Assert.Equal(menuOpen, session.Menu.IsOpen);

        if (pressTwice)
        {
            Press(engine, session, Key.F12);
            Assert.False(session.InspectorVisible);
        }
    }

    private static void Press(GameEngine engine, PlaySession session, Key key)
    {
        // The key is down for exactly one frame, so a second call counts as a new press.
        engine.Input.PressKey(key);
        session.Frame();
        engine.Input.ReleaseKey(key);
    }
}
