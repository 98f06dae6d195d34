using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Engine.Threading;
using Storyvane.Game.Play;

namespace Storyvane.Tests.Game.Play;

/// <summary>
/// A story of fixed lines that, like the story player, reads Enter, Space and a click each frame unless its input
/// is blocked, advances by itself after the auto-advance delay, and records what it was asked.
/// </summary>
internal sealed class FakeStory : IStoryPlayback, IFrameCallback
{
    private readonly GameEngine engine;
    private readonly string[] lines;
    private int index = -1;
    private double shownFor;

    public FakeStory(GameEngine engine, params string[] lines)
    {
        this.engine = engine;
        this.lines = lines;
        engine.Scheduler.AddFrameCallback(this);
    }

    public event Action<string>? Notice;

    public List<string> Calls { get; } = [];

    public string? Speaker => WaitingForAdvance ? "林晓" : null;

    public string Line => WaitingForAdvance ? lines[index] : string.Empty;

    public bool WaitingForAdvance => index >= 0 && index < lines.Length;

    public bool Finished => index >= lines.Length;

    public (string Message, string Detail)? Error { get; set; }

    public bool SkipMode { get; set; }

    public bool IsSkipping => SkipMode || engine.Input.GetKey(Key.LeftControl);

    public double? AutoAdvanceSeconds { get; set; }

    public Func<bool>? InputBlocked { get; set; }

    public bool Started => index >= 0;

    public void Start()
    {
        Calls.Add("start");
        index = 0;
    }

    public bool Save(int slot)
    {
        Calls.Add($"save {slot}");
        Notice?.Invoke("已保存。");
        return true;
    }

    public bool Load(int slot)
    {
        Calls.Add($"load {slot}");
        return true;
    }

    public bool OnFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (!WaitingForAdvance)
        {
            return true;
        }

        shownFor += unscaledDeltaTime;
        bool blocked = InputBlocked?.Invoke() ?? false;
        bool pressed = !blocked && (engine.Input.GetKeyDown(Key.Enter) || engine.Input.GetKeyDown(Key.Space) || engine.Input.GetPointerDown(PointerButton.Left));
        if (pressed || (!blocked && AutoAdvanceSeconds is { } delay && shownFor >= delay))
        {
            Calls.Add($"advance {index}");
            index++;
            shownFor = 0;
        }

        return true;
    }
}
