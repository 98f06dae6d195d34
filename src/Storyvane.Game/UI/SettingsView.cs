/*
 * Edits reader settings through four button rows, holding no copy of the values: each change reads
 * the settings from a delegate, builds an altered record and hands it to another delegate. Arrow
 * keys and row clicks both end in Change, which then rewrites the captions. Row order is a
 * contract between Change and Caption, so a row added or moved must be altered in both.
 * HandleInput and Draw each lay the panel out first, and both do nothing while the screen is
 * closed.
 */
using System.Globalization;
using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;
using Storyvane.Story.Reading;

namespace Storyvane.Game.UI;

/// <summary>
/// The settings screen: text speed, auto delay, skip unread, full screen. A modal layer: ↑↓ choose a row, ←→ (or a
/// click, which steps forward) change it, Escape or a right click close. Every change is applied and stored at once.
/// </summary>
internal sealed class SettingsView : IInputLayer
{
    /// <summary>
    /// Ascending order is required, because Step searches for the first entry not below the current
    /// value. Zero is captioned as instant text.
    /// </summary>
    private static readonly int[] Speeds = [0, 15, 30, 45, 60, 90, 120, 200];
    private static readonly float[] Delays = [0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 4f, 5f, 7f, 10f];
    private readonly Func<ReaderSettings> current;
    private readonly Action<ReaderSettings> apply;
    private readonly Func<bool> fullScreen;
    private readonly Action toggleFullScreen;
    private readonly UiButton[] rows = [new(string.Empty), new(string.Empty), new(string.Empty), new(string.Empty)];
    private readonly ButtonFocus focus = new();

    public SettingsView(Func<ReaderSettings> current, Action<ReaderSettings> apply, Func<bool> fullScreen, Action toggleFullScreen)
    {
        this.current = current;
        this.apply = apply;
        this.fullScreen = fullScreen;
        this.toggleFullScreen = toggleFullScreen;
        for (int i = 0; i < rows.Length; i++)
        {
            // The lambda needs its own copy: a for loop's variable is shared by its closures, so
            // every click would otherwise pass 4, the value after the loop.
            int row = i;
            rows[i].Click += () => Change(row, 1);
        }
    }

    public bool IsOpen { get; private set; }

    public IReadOnlyList<UiButton> Rows => rows;

    public UiRect PanelBounds { get; private set; }

    public void Open()
    {
        IsOpen = true;
        focus.Reset(rows);
        Caption();
    }

    public void Close()
    {
        IsOpen = false;
        Deactivate();
    }

    /// <summary>Steps row <paramref name="row"/> by <paramref name="by"/> (±1) and stores the result.</summary>
    public void Change(int row, int by)
    {
        ReaderSettings s = current();
        switch (row)
        {
            case 0:
                apply(s with { TextSpeed = Step(Speeds, s.TextSpeed, by) });
                break;
            case 1:
                apply(s with { AutoDelay = Step(Delays, s.AutoDelay, by) });
                break;
            case 2:
                apply(s with { SkipUnread = !s.SkipUnread });
                break;
            default:
                toggleFullScreen();
                // Reads the settings again instead of using s, so anything the toggle itself
                // stored is not overwritten by the older record.
                apply(current() with { FullScreen = fullScreen() });
                break;
        }

        Caption();
    }

    public void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        if (!IsOpen)
        {
            return;
        }

        Layout(screen);
        if (input.GetKeyDown(Key.Escape) || input.GetPointerDown(PointerButton.Right))
        {
            Close();
            return;
        }

        // Left and Right pressed in the same frame cancel to 0 and fall through to the button
        // handling.
        int by = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        if (by != 0)
        {
            // A negative focus index falls back to the first row. Returning afterwards keeps a
            // click in the same frame from making a second change.
            Change(Math.Max(0, focus.Index), by);
            return;
        }

        ScreenButtons.Handle(input, focus, rows);
    }

    public void Deactivate()
    {
        ScreenButtons.Hide(rows);
    }

    public void Draw(IUiPainter painter)
    {
        if (!IsOpen)
        {
            return;
        }

        Layout(painter.ScreenSize);
        Caption(); // the window may switch a frame after it was asked to
        GamePanel.DrawPanel(painter, PanelBounds, "设置");
        foreach (UiButton row in rows)
        {
            GamePanel.DrawButton(painter, row);
        }

        painter.DrawText("↑↓ 选择 · ←→ 调整 · Esc 返回", new Vector2(PanelBounds.X + 40, PanelBounds.Bottom - 40), 20, GamePanel.TitleColor);
    }

    private void Caption()
    {
        ReaderSettings s = current();
        rows[0].Caption = "文字速度：" + (s.TextSpeed == 0 ? "瞬间" : string.Create(CultureInfo.InvariantCulture, $"每秒 {s.TextSpeed} 字"));
        rows[1].Caption = string.Create(CultureInfo.InvariantCulture, $"自动等待：{s.AutoDelay:0.#} 秒");
        rows[2].Caption = "快进未读文字：" + (s.SkipUnread ? "开" : "关");
        rows[3].Caption = "全屏：" + (fullScreen() ? "开" : "关");
    }

    /// <summary>
    /// Wraps at both ends: with the eight speeds, 200 stepped by 1 gives index (7 + 1 + 8) % 8 = 0,
    /// and 0 stepped by -1 gives index 7. A value above the whole list counts as the last entry.
    /// </summary>
    private static T Step<T>(T[] values, T value, int by)
        where T : IComparable<T>
    {
        int index = Array.FindIndex(values, v => v.CompareTo(value) >= 0);
        index = index < 0 ? values.Length - 1 : index;
        return values[(index + by + values.Length) % values.Length];
    }

    private void Layout(Vector2 screen)
    {
        float width = 620;
        // Room for the title, 70 per row and the hint line: 84 + 280 + 70 = 434 for four rows.
        // Each button is 54 high, leaving a gap of 16.
        float height = 84 + (rows.Length * 70) + 70;
        PanelBounds = new UiRect((screen.X - width) / 2, (screen.Y - height) / 2, width, height);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].Bounds = new UiRect(PanelBounds.X + 50, PanelBounds.Y + 84 + (i * 70), width - 100, 54);
        }
    }
}
