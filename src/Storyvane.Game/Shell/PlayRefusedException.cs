namespace Storyvane.Game.Shell;

/// <summary>Play was refused: the fault of <see cref="PlayPermission.Allowed"/>.</summary>
public sealed class PlayRefusedException : Exception
{
    public PlayRefusedException(PlayRefusal refusal)
        : base(refusal.Reason) => Refusal = refusal;

    public PlayRefusedException()
        : this(new PlayRefusal("play was refused"))
    {
    }

    public PlayRefusedException(string message)
        : this(new PlayRefusal(message))
    {
    }

    public PlayRefusedException(string message, Exception innerException)
        : base(message, innerException) => Refusal = new PlayRefusal(message);

    public PlayRefusal Refusal { get; }
}
