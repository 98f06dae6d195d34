using Storyvane.Engine.Rendering;

namespace Storyvane.Story.Player;

/// <summary>Finds the texture of a content image name such as <c>bg/night_street</c>.</summary>
public interface IImageSource
{
    /// <summary>The texture, or null when no such image exists.</summary>
    Texture? Find(string image);
}
