using System.Globalization;
using Storyvane.Store.Settings;

namespace Storyvane.Game.Shell;

/// <summary>
/// The start-up shell's options: read with the play command's other options (<c>PlayOptions.Store</c>), then given
/// the run's data folder and unattended flag by the composition.
/// </summary>
/// <remarks>
/// <c>--store-unattended</c> (also implied by an unattended run) makes the store's screens answer themselves;
/// <c>--store-account &lt;id&gt;</c> chooses the account, <c>--store-cancel-login</c> cancels the login,
/// <c>--store-cancel-real-name</c> cancels the real-name screen; <c>--store-clock-start &lt;time&gt;</c>,
/// <c>--store-clock-offset &lt;minutes&gt;</c> and <c>--store-clock-speed &lt;factor&gt;</c> set the store clock;
/// <see cref="DataDirectory"/> is the folder of the login state and of the player's store credentials.
/// </remarks>
public sealed record StartupOptions
{
    public bool Unattended { get; init; }

    public string? Account { get; init; }

    public bool CancelLogin { get; init; }

    public bool CancelRealName { get; init; }

    public DateTimeOffset? ClockStart { get; init; }

    public double? ClockOffsetMinutes { get; init; }

    public double? ClockSpeed { get; init; }

    public string? DataDirectory { get; init; }
}
