using Storyvane.Store.Accounts;

namespace Storyvane.Store.Settings;

/// <summary>The local store's accounts, anti-addiction rules and unattended options, read by <see cref="StoreSettingsReader"/>.</summary>
public sealed record StoreSettings(IReadOnlyList<StoreAccount> Accounts, AntiAddictionRules Rules, UnattendedOptions Unattended)
{
    /// <summary>The account of that object id, or null.</summary>
    public StoreAccount? FindAccount(string objectId) => Accounts.FirstOrDefault(a => string.Equals(a.ObjectId, objectId, StringComparison.Ordinal));
}
