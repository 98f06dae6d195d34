namespace Storyvane.Story.Player;

/// <summary>
/// A shown character sprite as the story left it: image, position (screen fractions of its pivot), drawing order,
/// brightness and depth. During a move it already holds the target position.
/// </summary>
public sealed record SpriteState(string Name, string Image, float X, float Y, int Order, float Brightness, float Depth);
