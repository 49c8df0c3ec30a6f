/*
 * Settles in the constructor which symmetric key the server signs access tokens with; Tokens then
 * uses that same key to sign and to validate. A configured base64 key wins, otherwise the key is
 * read from the data folder, or generated there when no file exists yet. Tokens signed with one
 * key fail validation under another, so replacing the setting or losing the file invalidates the
 * access tokens already issued.
 */
using System.Security.Cryptography;
using Melodune.Server.Storage;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.Tokens;

namespace Melodune.Server.Accounts;

/// <summary>The key that signs access tokens: from settings, or generated once and kept in the data folder for the owner only.</summary>
public sealed class SigningKeys
{
    public SigningKeys(IOptions<AccountOptions> accounts, IOptions<StorageOptions> storage, ILogger<SigningKeys> logger)
    {
        var configured = accounts.Value.SigningKey;
        byte[] key;
        if (!string.IsNullOrWhiteSpace(configured))
        {
            // Text that is not base64 throws FormatException here; a bad setting does not fall
            // back to the key file.
            key = Convert.FromBase64String(configured);
            if (key.Length < 32)
                throw new InvalidOperationException("Auth:SigningKey must hold at least 32 bytes (base64).");
        }
        else
        {
            key = LoadOrCreate(Path.Combine(storage.Value.DataDir, "keys", "token-signing.key"), logger);
        }
        Key = new SymmetricSecurityKey(key);
    }

    public SymmetricSecurityKey Key { get; }

    private static byte[] LoadOrCreate(string path, ILogger logger)
    {
        if (File.Exists(path))
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        var folder = Path.GetDirectoryName(path)!;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var key = RandomNumberGenerator.GetBytes(64);
        // CreateNew fails when the file exists, so an instance that loses the race adopts the
        // winner's key in the catch below instead of overwriting it.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Setting a Unix mode throws on Windows, hence the check here and for the folder above.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write(Convert.ToBase64String(key));
        }
        catch (IOException) when (File.Exists(path))
        {
            // another instance on the same folder wrote it first
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        }
        logger.LogInformation("Generated a token signing key in {Path}", path);
        return key;
    }
}
