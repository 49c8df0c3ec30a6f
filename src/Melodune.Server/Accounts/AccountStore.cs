/*
 * Reads and writes the users table with Dapper, opening a connection for each operation. The three
 * lookups share one query that differs only in the column it compares, and a unique violation on
 * insert is reported as a plain false. Failed sign-ins are counted in the row itself and end in a
 * timed lock, which ClearFailuresAsync and SetPasswordAsync lift. A change of display name also
 * notifies the top lists.
 */
using System.Data.Common;
using Dapper;
using Melodune.Server.Scores;
using Melodune.Server.Storage;

namespace Melodune.Server.Accounts;

public sealed class AccountStore(Database database, TopCache tops)
{
    /// <summary>
    /// Serves the insert as well as the selects, so the VALUES list in CreateAsync must keep this
    /// order.
    /// </summary>
    private const string Columns =
        "id, email, display_name, password_hash, email_verified, anonymous, google_subject, failed_sign_ins, locked_until, created_at";

    /// <summary>False when the email or Google subject already belongs to an account.</summary>
    public async Task<bool> CreateAsync(UserAccount a)
    {
        await using var c = await database.OpenAsync();
        try
        {
            // A new row starts with 0 failures and no lock, whatever the passed object holds.
            await c.ExecuteAsync($"INSERT INTO users ({Columns}) VALUES (@Id, @Email, @DisplayName, @PasswordHash, @EmailVerified, @Anonymous, @GoogleSubject, 0, NULL, @CreatedAt)", a);
            return true;
        }
        catch (DbException e) when (UniqueViolation.Is(e))
        {
            return false;
        }
    }

    public Task<UserAccount?> FindByIdAsync(string id) => FindAsync("id", id);
    public Task<UserAccount?> FindByEmailAsync(string email) => FindAsync("email", email);
    public Task<UserAccount?> FindByGoogleAsync(string subject) => FindAsync("google_subject", subject);

    /// <summary>
    /// A column name cannot be an SQL parameter, so it goes into the text; it comes only from the
    /// literals above.
    /// </summary>
    private async Task<UserAccount?> FindAsync(string column, string value)
    {
        await using var c = await database.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<UserAccount>($"SELECT {Columns} FROM users WHERE {column} = @value", new { value });
    }

    /// <summary>Counts a failed sign-in; the one that reaches the limit locks the account until <paramref name="lockUntil"/>.</summary>
    public async Task RecordFailureAsync(string id, int maxFailures, long lockUntil)
    {
        await using var c = await database.OpenAsync();
        // RETURNING gives the count after this increment. With a limit of 5, the fifth failure in
        // a row reads 5, sets the lock and puts the counter back to 0, so counting starts afresh.
        var failures = await c.ExecuteScalarAsync<int>("UPDATE users SET failed_sign_ins = failed_sign_ins + 1 WHERE id = @id RETURNING failed_sign_ins", new { id });
        if (failures >= maxFailures)
            await c.ExecuteAsync("UPDATE users SET failed_sign_ins = 0, locked_until = @lockUntil WHERE id = @id", new { id, lockUntil });
    }

    public async Task ClearFailuresAsync(string id, string? rehashed)
    {
        await using var c = await database.OpenAsync();
        // COALESCE keeps the stored hash when rehashed is null.
        await c.ExecuteAsync("UPDATE users SET failed_sign_ins = 0, locked_until = NULL, password_hash = COALESCE(@rehashed, password_hash) WHERE id = @id", new { id, rehashed });
    }

    public async Task SetPasswordAsync(string id, string hash)
    {
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("UPDATE users SET password_hash = @hash, failed_sign_ins = 0, locked_until = NULL WHERE id = @id", new { id, hash });
    }

    public async Task<bool> SetDisplayNameAsync(string id, string? name)
    {
        await using var c = await database.OpenAsync();
        var changed = await c.ExecuteAsync("UPDATE users SET display_name = @name WHERE id = @id", new { id, name }) == 1;
        tops.Changed(); // names show in the top lists
        return changed;
    }

    public async Task MarkVerifiedAsync(string id)
    {
        await using var c = await database.OpenAsync();
        await c.ExecuteAsync("UPDATE users SET email_verified = @verified WHERE id = @id", new { id, verified = true });
    }

    public async Task LinkGoogleAsync(string id, string subject)
    {
        await using var c = await database.OpenAsync();
        // Linking also marks the address as verified, so callers must have matched it against a
        // verified one.
        await c.ExecuteAsync("UPDATE users SET google_subject = @subject, email_verified = @verified WHERE id = @id", new { id, subject, verified = true });
    }
}
