using System.Net.Mail;
using Microsoft.AspNetCore.Identity;
using MimeKit;

namespace Melodune.Server.Accounts;

/// <summary>Checks of typed email addresses, passwords and names, and the password hasher.</summary>
public static class Credentials
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 256;
    public const int MaxNameLength = 100;

    public static readonly PasswordHasher<UserAccount> Hasher = new();

    // Verified against when no account matches, so that an unknown address takes as long as a wrong password.
    private static readonly Lazy<string> DummyHash = new(() => Hasher.HashPassword(new UserAccount(), Tokens.NewSecret()));

    public static string NormalizeEmail(string? email) => (email ?? "").Trim().ToLowerInvariant();

    /// <summary>An address both checks take as it is: the general one, and the parser of the mail sender.</summary>
    public static bool IsValidEmail(string email) =>
        email.Length <= 254 && MailAddress.TryCreate(email, out var address) && address.Address == email
        && address.Host.Contains('.', StringComparison.Ordinal) && !address.Host.EndsWith('.')
        && MailerTakes(email);

    // the parse the mail sender makes of the address it sends to
    private static bool MailerTakes(string address) =>
        MailboxAddress.TryParse(ParserOptions.Default, address, out var mailbox) && mailbox.Address == address;

    public static bool IsWeak(string password) => password.Length < MinPasswordLength;

    public static bool Verify(UserAccount? user, string password, out bool rehash)
    {
        rehash = false;
        if (password.Length > MaxPasswordLength)
            return false;
        if (user?.PasswordHash is null)
        {
            Hasher.VerifyHashedPassword(new UserAccount(), DummyHash.Value, password);
            return false;
        }
        var result = Hasher.VerifyHashedPassword(user, user.PasswordHash, password);
        rehash = result == PasswordVerificationResult.SuccessRehashNeeded;
        return result != PasswordVerificationResult.Failed;
    }

    /// <summary>A trimmed display name, or null when it is too long; empty text clears the name.</summary>
    public static bool TryName(string? name, out string? clean) => NameProblem(name, out clean) is null;

    /// <summary>
    /// Why a display name cannot be shown to other players, or null with the trimmed name (null for empty text,
    /// which clears it). Every player sees these names: no control characters (line breaks, escapes), no
    /// direction overrides, nothing invisible that could make one name pass for another, no pile of combining
    /// marks, and valid text.
    /// </summary>
    public static string? NameProblem(string? name, out string? clean)
    {
        clean = string.IsNullOrWhiteSpace(name) ? null : name.Trim();
        if (clean is null)
            return null;
        if (clean.Length > MaxNameLength)
            return $"The display name may have at most {MaxNameLength} characters.";
        var marks = 0;
        for (var i = 0; i < clean.Length; i++)
        {
            var c = clean[i];
            if (char.IsSurrogate(c))
            {
                if (!char.IsHighSurrogate(c) || i + 1 == clean.Length || !char.IsLowSurrogate(clean[i + 1]))
                    return "The display name is not valid text.";
                i++;
                marks = 0;
                continue;
            }
            if (char.IsControl(c))
                return "The display name may not contain control characters such as line breaks.";
            if (IsDirectionControl(c))
                return "The display name may not contain direction controls.";
            if (IsInvisible(clean, i))
                return "The display name may not contain invisible characters.";
            var category = char.GetUnicodeCategory(c);
            marks = category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark
                or System.Globalization.UnicodeCategory.SpacingCombiningMark ? marks + 1 : 0;
            if (marks > MaxCombiningRun)
                return "The display name may not pile up combining marks.";
        }
        return null;
    }

    /// <summary>Marks one letter may carry in a row (a Vietnamese vowel takes two).</summary>
    public const int MaxCombiningRun = 3;

    private static bool IsDirectionControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    // Joiners shape emoji and some scripts; next to plain Latin text they only hide a difference.
    private static bool IsInvisible(string s, int i) => s[i] switch
    {
        '\u00AD' or '\u034F' or '\u115F' or '\u1160' or '\u17B4' or '\u17B5' or '\u180E' or '\u200B' or '\u3164' or '\uFEFF' or '\uFFA0' => true,
        >= '\u2060' and <= '\u2064' => true,
        '\u200C' or '\u200D' => i == 0 || i == s.Length - 1 || s[i - 1] < 0x80 || s[i + 1] < 0x80,
        _ => false,
    };
}
