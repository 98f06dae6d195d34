using System.Text;

namespace Storyvane.Story.Scripts;

/// <summary>The one rule for quoted texts in story lines: <c>"..."</c> with <c>\"</c> and <c>\\</c> as the only escapes.</summary>
internal static class QuotedText
{
    /// <summary>Reads the quoted text whose opening quote is at <paramref name="index"/>, leaving it just past the closing quote.</summary>
    /// <param name="error">Makes the fault for a 1-based column and a problem.</param>
    public static string Read(string line, ref int index, Func<int, string, ScriptException> error)
    {
        int quote = index++;
        var text = new StringBuilder();
        while (index < line.Length)
        {
            char c = line[index];
            if (c == '\\')
            {
                if (index + 1 < line.Length && line[index + 1] is '"' or '\\')
                {
                    text.Append(line[index + 1]);
                    index += 2;
                    continue;
                }

                string escape = index + 1 < line.Length ? $"\\{line[index + 1]}" : "\\";
                throw error(index + 1, $"unknown escape '{escape}' (use \\\" or \\\\)");
            }

            index++;
            if (c == '"')
            {
                return text.ToString();
            }

            text.Append(c);
        }

        throw error(quote + 1, "quoted text is never closed");
    }
}
