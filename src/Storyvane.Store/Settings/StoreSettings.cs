using Storyvane.Store.Accounts;

namespace Storyvane.Store.Settings;

/// <summary>The local store's accounts, anti-addiction rules and unattended options, read by <see cref="StoreSettingsReader"/>.</summary>
public sealed record StoreSettings(IReadOnlyList<StoreAccount> Accounts, AntiAddictionRules Rules, UnattendedOptions Unattended)
{
    /// <summary>The account of that object id, or null.</summary>
    /// <remarks>Asked every frame (who is logged in), so it searches without allocating.</remarks>
    public StoreAccount? FindAccount(string objectId)
    {
        for (int i = 0; i < Accounts.Count; i++)
        {
            if (string.Equals(Accounts[i].ObjectId, objectId, StringComparison.Ordinal))
            {
                return Accounts[i];
            }
        }

        return null;
    }
}
