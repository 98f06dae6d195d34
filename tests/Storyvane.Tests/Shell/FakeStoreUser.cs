/*
 * Store user with fixed values; as a record, it compares by value.
 */
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Tests.Shell;

internal sealed record FakeStoreUser(string ObjectId, string TextForm) : IStoreUser;
