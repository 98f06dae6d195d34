using Storyvane.Engine;
using Storyvane.Story;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Story.TestSupport;

/// <summary>
/// A story engine on a headless engine (frames of 0.1 s) over a temporary content folder holding a few images
/// and the template "Fake" (one <see cref="FakeEffect"/>), or the templates given. Stories are written with <see cref="Play"/>.
/// </summary>
public sealed class StoryHarness : IDisposable
{
    public StoryHarness(IReadOnlyList<Type>? services = null, TemplateLibrary? templates = null, Func<int, bool>? fontHasGlyph = null)
    {
        Root = Directory.CreateTempSubdirectory("storyvane-story-").FullName;
        Content = Path.Combine(Root, "content");
        foreach (string image in new[] { "bg/street", "bg/river", "characters/a", "characters/b" })
        {
            WritePng(Path.Combine(Content, image + ".png"), 64, 32);
        }

        Directory.CreateDirectory(Path.Combine(Content, "settings"));
        if (templates is null)
        {
            templates = new TemplateLibrary();
            templates.Add(new ObjectTemplate("Fake", 5, [new ComponentTemplate(typeof(FakeEffect), [])], "Fake.json"));
        }

        Fixture.Engine.Services.Set(Calls);
        Story = new StoryEngine(Fixture.Engine, new StoryEngineOptions
        {
            ContentRoot = Content,
            SaveDirectory = Path.Combine(Root, "saves"),
            Templates = templates,
            Services = services ?? [],
            FontHasGlyph = fontHasGlyph,
        });
    }

    public EngineFixture Fixture { get; } = new(0.1);

    public GameEngine Engine => Fixture.Engine;

    public CallRecorder Calls { get; } = new();

    public StoryEngine Story { get; }

    public string Root { get; }

    public string Content { get; }

    /// <summary>Writes <paramref name="text"/> as content/story/<paramref name="name"/> and plays it.</summary>
    public bool Play(string text, string name = "test.story")
    {
        WriteStory(text, name);
        return Story.Play("story/" + name);
    }

    public void WriteStory(string text, string name = "test.story")
    {
        Directory.CreateDirectory(Path.Combine(Content, "story"));
        File.WriteAllText(Path.Combine(Content, "story", name), text);
    }

    public void Step(int frames = 1) => Engine.Tick(frames);

    /// <summary>Advances the shown line and runs a frame.</summary>
    public void Advance()
    {
        Story.Player.Advance();
        Step();
    }

    public FakeEffect? Effect(string id) => Story.Player.GetEffectObject(id)?.GetComponent<FakeEffect>();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A PNG signature and header chunk (enough for the size; the headless core reads no pixels).</summary>
    private static void WritePng(string path, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] bytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, (byte)(width >> 8), (byte)width, 0, 0, (byte)(height >> 8), (byte)height, 8, 6, 0, 0, 0];
        File.WriteAllBytes(path, bytes);
    }
}
