using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;
using Storyvane.Game.UI;

namespace Storyvane.Game.Play;

/// <summary>
/// The base layer of the play session's input routing: the story with its text box, the key hints and the store
/// menu's corner button. It gets the input only while no modal layer is open.
/// </summary>
/// <remarks>
/// Keys: Enter, keypad Enter, Space or a click show the rest of a line being written (or turn a page), else
/// advance; a held Ctrl skips read lines; Tab toggles skip for this run; F5 and F9 quick save and quick load; F6 to F8 save to slots 1 to 3
/// and with Shift ask to load from them; F10 or the corner button open the store menu; Escape opens the in-game
/// menu. A pointer event over the corner button belongs to the button, not to the story. While the story shows a
/// menu of choices, the arrows, Tab, Enter, Space and clicks go to the menu (<see cref="ChoiceMenuView"/>).
/// </remarks>
internal sealed class StoryLayer : IInputLayer
{
    private static readonly Key[] SlotKeys = [Key.F6, Key.F7, Key.F8];
    private static readonly Vector4 IndicatorColor = new(1f, 0.86f, 0.6f, 1f);
    private readonly PlaySession session;
    private readonly UiButton[] quick;
    private readonly float[] captionWidths;

    public StoryLayer(PlaySession session)
    {
        this.session = session;
        quick =
        [
            Button("自动", ToggleAuto),
            Button("快进", () => session.SetSkipToggle(!session.SkipToggle)),
            Button("记录", session.OpenBacklog),
            Button("存档", session.OpenSaveScreen),
            Button("读档", () => session.SaveLoad.Open(SaveScreenMode.Load)),
            Button("设置", () => session.Settings.Open()),
        ];
        captionWidths = new float[quick.Length];
    }

    /// <summary>The row of buttons above the text box: auto, skip, backlog, save, load, settings.</summary>
    public IReadOnlyList<UiButton> QuickButtons => quick;

    /// <summary>The base layer is never modal.</summary>
    public bool IsOpen => false;

    public void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        IStoryPlayback story = session.Story;
        story.SkipHeld = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool pointerTaken = session.StoreMenu?.UpdateCorner(input, screen) ?? false;
        if (!session.Permission.IsAllowed)
        {
            // Before the start-up gate's go nothing may reach the story (no load, save or advance): only the menu.
            story.SkipHeld = false;
            if (input.GetKeyDown(Key.Escape))
            {
                session.Menu.Open();
            }

            return;
        }

        PlaceQuickButtons();
        foreach (UiButton button in quick)
        {
            if (!session.TextBoxHiddenByPlayer && !pointerTaken && story.Started && button.Update(input))
            {
                pointerTaken = true;
            }
        }

        if (pointerTaken && (input.GetPointerDown(PointerButton.Left) || input.GetPointerUp(PointerButton.Left)))
        {
            return;
        }

        if (input.GetKeyDown(Key.Escape))
        {
            session.Menu.Open();
            return;
        }

        if (input.GetKeyDown(Key.F10) && session.StoreMenu is { Available: true } storeMenu)
        {
            storeMenu.Open();
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            session.SetSkipToggle(!session.SkipToggle);
        }

        story.SkipMode = session.SkipToggle;
        if (input.GetKeyDown(Key.F5))
        {
            story.QuickSave();
        }
        else if (input.GetKeyDown(Key.F9))
        {
            story.QuickLoad();
        }

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        for (int slot = 1; slot <= SlotKeys.Length; slot++)
        {
            if (input.GetKeyDown(SlotKeys[slot - 1]))
            {
                if (shift)
                {
                    session.AskAndLoad(slot);
                }
                else
                {
                    story.Save(slot);
                }
            }
        }

        if (input.GetKeyDown(Key.A))
        {
            ToggleAuto();
        }

        if (input.GetKeyDown(Key.H) || input.GetPointerDown(PointerButton.Right))
        {
            session.TextBoxHiddenByPlayer = !session.TextBoxHiddenByPlayer;
            return;
        }

        if (input.GetKeyDown(Key.PageUp))
        {
            story.RollBack();
            return;
        }

        if ((input.WheelDelta > 0 || input.GetKeyDown(Key.L)) && story.Started)
        {
            session.OpenBacklog();
            return;
        }

        if (input.GetKeyDown(Key.S) && story.Started)
        {
            session.OpenSaveScreen();
            return;
        }

        if (session.Choices.IsShown)
        {
            int picked = session.Choices.HandleInput(input, screen, measure);
            if (picked >= 0)
            {
                story.Choose(picked);
            }

            return;
        }

        bool go = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space)
            || (!pointerTaken && input.GetPointerDown(PointerButton.Left));
        if (!go)
        {
            return;
        }

        if (session.TextBoxHiddenByPlayer)
        {
            session.TextBoxHiddenByPlayer = false;
            return;
        }

        if (story.WaitingForAdvance)
        {
            story.Continue();
        }
    }

    public void Deactivate()
    {
        foreach (UiButton button in quick)
        {
            button.Hide();
        }

        session.Story.SkipHeld = false;
        session.StoreMenu?.CornerButton.Hide();
        foreach (UiButton button in session.Choices.Buttons)
        {
            button.Hide();
        }
    }

    public void Draw(IUiPainter painter)
    {
        session.TextBox.Draw(painter);
        IStoryPlayback story = session.Story;
        if (story.Started && !session.TextBoxHiddenByPlayer && !story.TextBoxHidden)
        {
            PlaceQuickButtons();
            for (int i = 0; i < quick.Length; i++)
            {
                quick[i].Focused = (i == 0 && story.AutoMode) || (i == 1 && story.SkipMode);
                if (captionWidths[i] == 0)
                {
                    captionWidths[i] = painter.MeasureText(quick[i].Caption, 20);
                }

                DrawQuickButton(painter, quick[i], captionWidths[i]);
            }
        }

        string? indicator = story.IsSkipping ? "快进中 ▶▶" : story.AutoMode ? "自动 ▶" : null;
        if (indicator is not null)
        {
            float width = painter.MeasureText(indicator, 26);
            var box = new UiRect(painter.ScreenSize.X - width - 60, 24, width + 36, 44);
            painter.FillRect(box, new Vector4(0.04f, 0.04f, 0.1f, 0.8f));
            painter.DrawText(indicator, new Vector2(box.X + 18, box.Y + 7), 26, IndicatorColor);
        }

        session.Choices.Draw(painter);
        session.StoreMenu?.DrawCorner(painter);
    }

    private void ToggleAuto()
    {
        IStoryPlayback story = session.Story;
        story.AutoMode = !story.AutoMode;
        session.Notices.Show(story.AutoMode ? "自动：开" : "自动：关");
    }

    private void PlaceQuickButtons()
    {
        UiRect box = session.TextBox.Box;
        float width = 76, height = 34, x = box.Right - (quick.Length * (width + 6));
        foreach (UiButton button in quick)
        {
            button.Bounds = new UiRect(x, box.Y - height - 6, width, height);
            x += width + 6;
        }
    }

    private static void DrawQuickButton(IUiPainter painter, UiButton button, float width)
    {
        painter.FillRect(button.Bounds, button.Highlighted ? GamePanel.ButtonHover : new Vector4(0.06f, 0.06f, 0.12f, 0.75f));
        painter.DrawRect(button.Bounds, button.Focused ? 3 : 1, GamePanel.Border);
        painter.DrawText(button.Caption, new Vector2(button.Bounds.Center.X - (width / 2), button.Bounds.Y + 5), 20, GamePanel.Text);
    }

    private UiButton Button(string caption, Action click)
    {
        var button = new UiButton(caption);
        button.Click += click;
        return button;
    }
}
