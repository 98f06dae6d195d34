using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;

namespace Storyvane.Game.UI;

/// <summary>
/// The small menu that Escape opens over the story: one button per <see cref="MenuItem"/>. A modal layer: the arrows
/// and Tab move the focus, Enter or Space choose, a click chooses, Escape closes it (play goes on).
/// </summary>
/// <remarks>Choosing an item closes the menu first and then runs the item, so an item may open another layer.</remarks>
internal sealed class InGameMenuView : IInputLayer
{
    public const string Title = "菜单";
    private const float ButtonHeight = 52;
    private const float ButtonGap = 14;
    private const float Width = 420;

    private readonly List<(MenuItem Item, UiButton Button)> entries = [];
    private readonly ButtonFocus focus = new();
    private readonly Action buttonEnter;
    private readonly Action buttonExit;
    private UiButton[] buttons = [];

    public InGameMenuView(IEnumerable<MenuItem> items, Action buttonEnter, Action buttonExit)
    {
        this.buttonEnter = buttonEnter;
        this.buttonExit = buttonExit;
        SetItems(items);
    }

    public bool IsOpen { get; private set; }

    /// <summary>The buttons, top to bottom.</summary>
    public IReadOnlyList<UiButton> Buttons => buttons;

    public UiRect PanelBounds { get; private set; }

    /// <summary>Replaces the menu's entries.</summary>
    public void SetItems(IEnumerable<MenuItem> items)
    {
        foreach ((_, UiButton old) in entries)
        {
            old.Hide();
        }

        entries.Clear();
        foreach (MenuItem item in items)
        {
            var button = new UiButton(item.Caption());
            button.Click += () =>
            {
                Close();
                item.Choose();
            };
            button.PointerEnter += buttonEnter;
            button.PointerExit += buttonExit;
            entries.Add((item, button));
        }

        buttons = [.. entries.Select(e => e.Button)];
    }

    /// <summary>The button of the entry whose caption is <paramref name="caption"/>.</summary>
    public UiButton ButtonOf(string caption) => entries.First(e => e.Button.Caption == caption).Button;

    public void Open()
    {
        foreach ((MenuItem item, UiButton button) in entries)
        {
            button.Caption = item.Caption();
        }

        IsOpen = true;
        focus.Reset(Buttons);
    }

    public void Close()
    {
        IsOpen = false;
        Deactivate();
    }

    public void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        if (!IsOpen)
        {
            return;
        }

        Layout(screen);
        if (input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }

        if (focus.Handle(input, Buttons))
        {
            return;
        }

        foreach (UiButton button in buttons)
        {
            if (button.Update(input))
            {
                break;
            }
        }
    }

    public void Deactivate()
    {
        foreach (UiButton button in buttons)
        {
            button.Hide();
        }
    }

    public void Draw(IUiPainter painter)
    {
        if (!IsOpen)
        {
            return;
        }

        Layout(painter.ScreenSize);
        GamePanel.DrawPanel(painter, PanelBounds, Title);
        foreach (UiButton button in buttons)
        {
            GamePanel.DrawButton(painter, button);
        }
    }

    private void Layout(Vector2 screen)
    {
        float height = 84 + (entries.Count * (ButtonHeight + ButtonGap)) + 16;
        PanelBounds = new UiRect((screen.X - Width) / 2, (screen.Y - height) / 2, Width, height);
        float y = PanelBounds.Y + 84;
        foreach ((_, UiButton button) in entries)
        {
            button.Bounds = new UiRect(PanelBounds.X + 50, y, Width - 100, ButtonHeight);
            y += ButtonHeight + ButtonGap;
        }
    }
}
