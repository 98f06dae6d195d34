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
internal sealed class StoryLayer(PlaySession session) : IInputLayer
{
    private static readonly Key[] SlotKeys = [Key.F6, Key.F7, Key.F8];

    /// <summary>The base layer is never modal.</summary>
    public bool IsOpen => false;

    public void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        IStoryPlayback story = session.Story;
        story.SkipHeld = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool pointerTaken = session.StoreMenu?.UpdateCorner(input, screen) ?? false;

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

        if (story.WaitingForAdvance)
        {
            story.Continue();
        }
    }

    public void Deactivate()
    {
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
        session.Choices.Draw(painter);
        session.StoreMenu?.DrawCorner(painter);
    }
}
