using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Story.Scripts;

/// <summary><c>@set &lt;name&gt; = &lt;value&gt;</c> (or <c>+=</c>, <c>-=</c>): gives a variable a value.</summary>
/// <param name="Value">The value; <c>x += 1</c> is read as <c>x = x + 1</c>.</param>
public sealed record SetStatement(ScriptPosition Position, string Name, Expression Value) : Statement(Position);
