using Storyvane.Store.Accounts;
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Game.Shell;

/// <summary>A local store account seen through the gate's store contracts.</summary>
internal sealed class LocalStoreUser(StoreAccount account) : IStoreUser
{
    public StoreAccount Account { get; } = account;

    public string ObjectId => Account.ObjectId;

    /// <summary>The nickname and the object id; accounts hold no token or secret.</summary>
    public string TextForm => Account.ToString();

    public override string ToString() => TextForm;
}
