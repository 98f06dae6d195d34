using Storyvane.Story.Templates;
using Storyvane.Story.UI;

namespace Storyvane.Story;

/// <summary>How a <see cref="StoryEngine"/> is put together.</summary>
public sealed record StoryEngineOptions
{
    /// <summary>The content folder: stories, images, <c>templates/</c> and <c>settings/</c>.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The folder of saved games; null: <c>saves</c> under the per-user data folder.</summary>
    public string? SaveDirectory { get; init; }

    /// <summary>The file of the lines this user has read; null keeps them only in memory (unattended runs, tests).</summary>
    public string? ReadLinesFile { get; init; }

    /// <summary>Tells whether the UI font can draw a character; when given, a story's characters it can't draw are reported as the story loads.</summary>
    public Func<int, bool>? FontHasGlyph { get; init; }

    /// <summary>The service registration list, besides the camera service the engine always has.</summary>
    public IReadOnlyList<Type> Services { get; init; } = [];

    /// <summary>The component kinds templates may name (for loading <c>templates/</c>).</summary>
    public ComponentTypeRegistry ComponentTypes { get; init; } = new();

    /// <summary>Templates to use instead of loading <c>templates/</c> from the content folder.</summary>
    public TemplateLibrary? Templates { get; init; }

    /// <summary>
    /// The images the story names, instead of the content folder's own (<see cref="Player.ContentImages"/>): two story
    /// engines given the same source share their textures.
    /// </summary>
    public Player.IImageSource? Images { get; init; }

    /// <summary>UI kinds the UI configuration may name.</summary>
    public UIKinds UIKinds { get; init; } = UIKinds.CreateDefault();
}
