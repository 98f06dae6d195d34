using Storyvane.Game.Play;

namespace Storyvane.Tests.Game.Play;

/// <summary>A story of fixed lines that records what the session asked of it.</summary>
internal sealed class FakeStory(params string[] lines) : IStoryPlayback
{
    private int index = -1;

    public List<string> Calls { get; } = [];

    public string? Speaker => WaitingForAdvance ? "林晓" : null;

    public string Line => WaitingForAdvance ? lines[index] : string.Empty;

    public bool WaitingForAdvance => index >= 0 && index < lines.Length;

    public bool Finished => index >= lines.Length;

    public (string Message, string Detail)? Error { get; set; }

    public bool Skipping { get; set; }

    public void Start() => index = 0;

    public void Advance()
    {
        Calls.Add($"advance {index}");
        index++;
    }

    public string Save(int slot)
    {
        Calls.Add($"save {slot}");
        return "已存档";
    }

    public string Load(int slot)
    {
        Calls.Add($"load {slot}");
        return "已读档";
    }
}
