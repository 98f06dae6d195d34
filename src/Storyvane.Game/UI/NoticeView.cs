using System.Numerics;

namespace Storyvane.Game.UI;

/// <summary>Short notices at the top of the window ("已快速存档"), each shown for a few seconds, and the key hints.</summary>
internal sealed class NoticeView
{
    private const float Size = 24;
    private readonly List<(string Text, double Until)> notices = [];
    private double now;

    /// <summary>Seconds a notice stays.</summary>
    public double Duration { get; set; } = 2.5;

    /// <summary>The hint line drawn in the top left corner (empty for none).</summary>
    public string Hint { get; set; } = string.Empty;

    /// <summary>The notices shown now, oldest first.</summary>
    public IEnumerable<string> Current => notices.Select(n => n.Text);

    public void Show(string text) => notices.Add((text, now + Duration));

    public void Update(float unscaledDeltaTime)
    {
        now += unscaledDeltaTime;
        notices.RemoveAll(n => n.Until <= now);
    }

    public void Draw(IUiPainter painter)
    {
        Vector2 screen = painter.ScreenSize;
        if (Hint.Length > 0)
        {
            painter.DrawText(Hint, new Vector2(20, 14), 18, new Vector4(1, 1, 1, 0.55f));
        }

        float y = 48;
        foreach ((string text, _) in notices)
        {
            float width = painter.MeasureText(text, Size);
            var box = new UiRect((screen.X - width) / 2 - 24, y, width + 48, Size + 22);
            painter.FillRect(box, new Vector4(0.06f, 0.06f, 0.12f, 0.85f));
            painter.DrawRect(box, 1, new Vector4(0.95f, 0.78f, 0.48f, 0.8f));
            painter.DrawText(text, new Vector2(box.X + 24, box.Y + 9), Size, new Vector4(1, 0.95f, 0.85f, 1));
            y += box.Height + 10;
        }
    }
}
