namespace Storyvane.Tests.Story.TestSupport;

/// <summary>The hook calls of every fake effect of one engine, in call order.</summary>
public sealed class CallRecorder
{
    private readonly List<string> calls = [];

    public IReadOnlyList<string> Calls => calls;

    public void Add(string call) => calls.Add(call);

    public void Clear() => calls.Clear();
}
