namespace Storyvane.Story.Scripts;

/// <summary><c>@textbox hide</c> or <c>@textbox show</c>: hides the text box (for a scene shown without text) or brings it back.</summary>
public sealed record TextBoxStatement(ScriptPosition Position, bool Shown) : Statement(Position);
