using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;

namespace Storyvane.Game.UI;

/// <summary>
/// The title menu shown after the start-up gate: the title picture with the story's name, and start, continue (the
/// newest save), load, settings and quit. A modal layer; the arrows and Tab move the focus, Enter or a click choose.
/// </summary>
/// <remarks>Continue is left out when no save can be loaded. The menu closes by itself once the story has started.</remarks>
internal sealed class TitleScreenView : IInputLayer
{
    public const string Name = "灯火";
    private readonly string? picture;
    private readonly Func<bool> storyStarted;
    private readonly List<(MenuItem Item, Func<bool> Shown, UiButton Button)> entries = [];
    private readonly List<UiButton> shown = [];
    private readonly ButtonFocus focus = new();
    private bool open;

    public TitleScreenView(string? picture, Func<bool> storyStarted, IEnumerable<(MenuItem Item, Func<bool> Shown)> items)
    {
        this.picture = picture;
        this.storyStarted = storyStarted;
        foreach ((MenuItem item, Func<bool> isShown) in items)
        {
            var button = new UiButton(item.Caption());
            button.Click += item.Choose;
            entries.Add((item, isShown, button));
        }
    }

    public bool IsOpen => open && !storyStarted();

    /// <summary>The buttons shown now, top to bottom.</summary>
    public IReadOnlyList<UiButton> Buttons => shown;

    public void Open()
    {
        open = true;
        Refresh();
        focus.Reset(shown);
    }

    /// <summary>Shows again the entries whose condition holds (continue, once a save exists).</summary>
    public void Refresh()
    {
        shown.Clear();
        foreach ((MenuItem item, Func<bool> isShown, UiButton button) in entries)
        {
            if (isShown())
            {
                button.Caption = item.Caption();
                shown.Add(button);
            }
            else
            {
                button.Hide();
            }
        }
    }

    public void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        if (!IsOpen)
        {
            return;
        }

        Layout(screen);
        ScreenButtons.Handle(input, focus, shown);
    }

    public void Deactivate()
    {
        ScreenButtons.Hide(shown);

        if (open && shown.Count > 0 && !storyStarted())
        {
            Refresh();
        }
    }

    public void Draw(IUiPainter painter)
    {
        if (!IsOpen)
        {
            return;
        }

        Vector2 screen = painter.ScreenSize;
        Layout(screen);
        painter.FillRect(new UiRect(0, 0, screen.X, screen.Y), new Vector4(0, 0, 0, 1));
        if (picture is not null)
        {
            painter.DrawImage(picture, new UiRect(0, 0, screen.X, screen.Y), 0.8f);
        }

        float size = MathF.Round(screen.Y * 0.12f);
        float width = painter.MeasureText(Name, size);
        painter.DrawText(Name, new Vector2((screen.X - width) / 2, screen.Y * 0.16f), size, GamePanel.TitleColor);
        foreach (UiButton button in shown)
        {
            GamePanel.DrawButton(painter, button);
        }
    }

    private void Layout(Vector2 screen)
    {
        float width = 360, height = 56, gap = 16;
        float y = screen.Y * 0.46f;
        foreach (UiButton button in shown)
        {
            button.Bounds = new UiRect((screen.X - width) / 2, y, width, height);
            y += height + gap;
        }
    }
}
