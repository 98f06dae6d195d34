using System.Globalization;
using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;
using Storyvane.Story.Saves;
using Storyvane.Story.UI;

namespace Storyvane.Game.UI;

/// <summary>
/// The save and the load screen: pages of slots, each with the thumbnail of the frame it was saved from, the date,
/// the speaker and the line. A modal layer.
/// </summary>
/// <remarks>
/// <para>Keys: the arrows move between slots, Page Up / Page Down (or Q / E) turn pages, Enter or a click chooses,
/// Delete deletes the chosen slot's save, Escape or a right click closes.</para>
/// <para>Saving over a save and deleting one ask first. Loading asks first while a story is playing (its progress
/// would be lost). A damaged save is shown as damaged, is never offered for loading (choosing it only says so, and
/// asks nothing) and stays on disk until the player deletes or overwrites it.</para>
/// </remarks>
internal sealed class SaveLoadScreenView : IInputLayer
{
    public const int Columns = 3;
    public const int Rows = 2;
    public const int PerPage = Columns * Rows;
    public const int PageCount = SaveStore.SlotCount / PerPage;
    public const string DamagedText = "存档已损坏";

    private readonly Func<SaveStore> saves;
    private readonly IConfirmationDialog? ask;
    private readonly ScreenActions actions;
    private readonly UiButton[] cards = new UiButton[PerPage];
    private readonly SaveSlotInfo[] infos = new SaveSlotInfo[PerPage];
    private readonly ButtonFocus focus = new();
    private bool busy;

    public SaveLoadScreenView(Func<SaveStore> saves, IConfirmationDialog? ask, ScreenActions actions)
    {
        this.saves = saves;
        this.ask = ask;
        this.actions = actions;
        for (int i = 0; i < PerPage; i++)
        {
            int index = i;
            cards[i] = new UiButton(string.Empty);
            cards[i].Click += () => Choose(index);
        }
    }

    public bool IsOpen { get; private set; }

    public SaveScreenMode Mode { get; private set; }

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    /// <summary>The slots of the page shown.</summary>
    public IReadOnlyList<SaveSlotInfo> Slots => infos;

    public IReadOnlyList<UiButton> Cards => cards;

    /// <summary>The thumbnail taken for the next save (the frame before the screen opened), or null.</summary>
    public byte[]? Thumbnail { get; set; }

    public UiRect PanelBounds { get; private set; }

    public void Open(SaveScreenMode mode)
    {
        Mode = mode;
        IsOpen = true;
        Refresh();
        focus.Reset(cards);
    }

    public void Close()
    {
        IsOpen = false;
        Thumbnail = null;
        Deactivate();
    }

    /// <summary>Reads the slots of the page again.</summary>
    public void Refresh()
    {
        SaveStore store = saves();
        for (int i = 0; i < PerPage; i++)
        {
            infos[i] = store.Describe(SaveStore.Slot((Page * PerPage) + i + 1));
        }
    }

    public void TurnPage(int by)
    {
        Page = (Page + by + PageCount) % PageCount;
        Refresh();
    }

    /// <summary>Chooses slot <paramref name="index"/> of the page: saves, or loads, as the screen's mode says.</summary>
    public void Choose(int index)
    {
        if (busy)
        {
            return;
        }

        SaveSlotInfo info = infos[index];
        int number = (Page * PerPage) + index + 1;
        if (Mode == SaveScreenMode.Save)
        {
            _ = AskThenAsync(info.Status == SaveSlotStatus.Empty ? null : $"覆盖存档 {number}？原来的存档将被替换。", () =>
            {
                actions.Save(info.Slot, Thumbnail);
                Refresh();
            });
            return;
        }

        switch (info.Status)
        {
            case SaveSlotStatus.Damaged:
                actions.Notice("存档已损坏，无法读取。");
                break;
            case SaveSlotStatus.Readable:
                _ = AskThenAsync(actions.StoryPlaying() ? $"读取存档 {number}？当前的进度将会丢失。" : null, () =>
                {
                    if (actions.Load(info.Slot))
                    {
                        Close();
                    }
                    else
                    {
                        Refresh();
                    }
                });
                break;
        }
    }

    /// <summary>Deletes the save of slot <paramref name="index"/> of the page, after asking.</summary>
    public void Delete(int index)
    {
        SaveSlotInfo info = infos[index];
        if (busy || info.Status == SaveSlotStatus.Empty)
        {
            return;
        }

        _ = AskThenAsync($"删除存档 {(Page * PerPage) + index + 1}？", () =>
        {
            try
            {
                saves().Delete(info.Slot);
            }
            catch (SaveException e)
            {
                actions.Notice(e.PlayerMessage);
            }

            Refresh();
        });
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

        if (input.GetKeyDown(Key.PageDown) || input.GetKeyDown(Key.E))
        {
            TurnPage(1);
        }
        else if (input.GetKeyDown(Key.PageUp) || input.GetKeyDown(Key.Q))
        {
            TurnPage(-1);
        }

        if (input.GetKeyDown(Key.Delete))
        {
            Delete(Math.Max(0, focus.Index));
            return;
        }

        ScreenButtons.Handle(input, focus, cards);
    }

    public void Deactivate()
    {
        ScreenButtons.Hide(cards);
    }

    public void Draw(IUiPainter painter)
    {
        if (!IsOpen)
        {
            return;
        }

        Layout(painter.ScreenSize);
        GamePanel.DrawPanel(painter, PanelBounds, Mode == SaveScreenMode.Save ? "存档" : "读档");
        string page = string.Create(CultureInfo.InvariantCulture, $"第 {Page + 1}/{PageCount} 页   PageUp/PageDown 翻页 · Delete 删除 · Esc 返回");
        painter.DrawText(page, new Vector2(PanelBounds.X + 30, PanelBounds.Bottom - 40), 20, GamePanel.TitleColor);
        for (int i = 0; i < PerPage; i++)
        {
            DrawCard(painter, cards[i], infos[i], (Page * PerPage) + i + 1);
        }
    }

    private void DrawCard(IUiPainter painter, UiButton card, SaveSlotInfo info, int number)
    {
        UiRect r = card.Bounds;
        painter.FillRect(r, card.Highlighted ? GamePanel.ButtonHover : GamePanel.ButtonFill);
        painter.DrawRect(r, card.Focused ? 4 : 2, GamePanel.Border);
        float pictureHeight = MathF.Min((r.Width - 20) * 9 / 16, r.Height - 78);
        float pictureWidth = pictureHeight * 16 / 9;
        var picture = new UiRect(r.X + ((r.Width - pictureWidth) / 2), r.Y + 10, pictureWidth, pictureHeight);
        if (info.ThumbnailFile is { } file)
        {
            painter.DrawImage(file, picture);
        }
        else
        {
            painter.FillRect(picture, new Vector4(0.05f, 0.05f, 0.08f, 1f));
        }

        float y = picture.Bottom + 8;
        painter.DrawText(string.Create(CultureInfo.InvariantCulture, $"存档 {number}"), new Vector2(r.X + 12, y), 20, GamePanel.TitleColor);
        switch (info.Status)
        {
            case SaveSlotStatus.Empty:
                painter.DrawText("空", new Vector2(r.X + 12, y + 28), 20, GamePanel.Text);
                break;
            case SaveSlotStatus.Damaged:
                painter.DrawText(DamagedText, new Vector2(r.X + 12, y + 28), 20, new Vector4(1f, 0.55f, 0.5f, 1f));
                break;
            default:
                if (info.State!.SavedAt is { } at)
                {
                    string date = at.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                    painter.DrawText(date, new Vector2(r.Right - 12 - painter.MeasureText(date, 18), y + 2), 18, GamePanel.Text);
                }

                if (info.State.Line is { } line)
                {
                    string text = line.Speaker is null ? line.Text : $"{line.Speaker}：{line.Text}";
                    painter.DrawText(Fit(painter, text, r.Width - 24, 20), new Vector2(r.X + 12, y + 28), 20, GamePanel.Text);
                }

                break;
        }
    }

    /// <summary>The text cut to fit the width, with "…" when cut.</summary>
    private static string Fit(IUiPainter painter, string text, float width, float size)
    {
        if (painter.MeasureText(text, size) <= width)
        {
            return text;
        }

        int length = text.Length;
        while (length > 1 && painter.MeasureText(string.Concat(text.AsSpan(0, length), "…"), size) > width)
        {
            length--;
        }

        return string.Concat(text.AsSpan(0, length), "…");
    }

    private async Task AskThenAsync(string? question, Action then)
    {
        busy = true;
        try
        {
            if (question is null || ask is null || await ask.AskAsync(question))
            {
                then();
            }
        }
        finally
        {
            busy = false;
        }
    }

    private void Layout(Vector2 screen)
    {
        float width = MathF.Min(1180, screen.X * 0.94f);
        float height = MathF.Min(680, screen.Y * 0.94f);
        PanelBounds = new UiRect((screen.X - width) / 2, (screen.Y - height) / 2, width, height);
        float gap = 18;
        float cardWidth = (width - 60 - ((Columns - 1) * gap)) / Columns;
        float cardHeight = (height - 84 - 60 - ((Rows - 1) * gap)) / Rows;
        for (int i = 0; i < PerPage; i++)
        {
            int column = i % Columns, row = i / Columns;
            cards[i].Bounds = new UiRect(PanelBounds.X + 30 + (column * (cardWidth + gap)), PanelBounds.Y + 84 + (row * (cardHeight + gap)), cardWidth, cardHeight);
        }
    }
}
