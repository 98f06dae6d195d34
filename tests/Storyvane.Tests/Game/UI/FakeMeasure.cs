namespace Storyvane.Tests.Game.UI;

/// <summary>Text widths without a font: a CJK character is as wide as the size, anything else half of it.</summary>
internal static class FakeMeasure
{
    public static float Width(string text, float size) => text.Sum(c => c >= 0x2E80 ? size : size / 2);
}
