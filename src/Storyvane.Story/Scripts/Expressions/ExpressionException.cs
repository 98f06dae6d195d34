namespace Storyvane.Story.Scripts.Expressions;

/// <summary>An expression that cannot be computed; <see cref="Column"/> is where the failing part starts.</summary>
public sealed class ExpressionException : Exception
{
    public ExpressionException()
    {
    }

    public ExpressionException(string message)
        : base(message)
    {
    }

    public ExpressionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ExpressionException(int column, string message)
        : base(message)
    {
        Column = column;
    }

    public int Column { get; }
}
