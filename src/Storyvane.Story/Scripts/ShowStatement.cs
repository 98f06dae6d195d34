namespace Storyvane.Story.Scripts;

/// <summary>
/// <c>@show &lt;name&gt; &lt;image&gt; [at &lt;x&gt; &lt;y&gt;] [order &lt;n&gt;] [brightness &lt;b&gt;] [depth &lt;d&gt;]</c>.
/// Options left out are null: a new sprite takes the stage defaults, a shown one keeps its values.
/// </summary>
public sealed record ShowStatement(
    ScriptPosition Position,
    string Name,
    string Image,
    float? X,
    float? Y,
    int? Order,
    float? Brightness,
    float? Depth) : Statement(Position);
