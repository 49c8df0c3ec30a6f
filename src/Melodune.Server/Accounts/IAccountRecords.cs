using System.Data.Common;

namespace Melodune.Server.Accounts;

/// <summary>
/// What another part keeps of each account (scores, the profile document): the accounts name only this, so
/// that those parts can name the accounts.
/// </summary>
public interface IAccountRecords
{
    /// <summary>Removes what is kept of the account, inside the transaction that deletes it.</summary>
    Task RemoveUserAsync(DbConnection c, DbTransaction t, string userId);

    /// <summary>Called after a committed change to an account's shown name, or its deletion.</summary>
    void AccountChanged();
}
