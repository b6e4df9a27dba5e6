using System.Security.Cryptography;
using System.Text;

namespace Korvane.Server;

/// <summary>
/// Who may speak for an account: the game makes each account's secret itself and sends it as a bearer
/// token with every request; the first request for an unknown id creates the account with that
/// token's hash, and every later request must carry the same token. Only the hash is kept, so a lost
/// answer never loses the secret: the game committed it before it asked.
/// </summary>
internal sealed class Accounts(ServerStore store)
{
    public const int MaxIdLength = 64;

    /// <summary>256 random bits in base64url take 43 characters; shorter tokens are guessable.</summary>
    public const int MinSecretLength = 43;
    public const int MaxSecretLength = 256;

    public enum Verdict
    {
        Allowed,
        Created,
        Refused,
        BadId,
    }

    public static bool IsValidId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= MaxIdLength && id != "-1";

    /// <summary>Checks the request's token for the account, creating the account with that token on first contact.</summary>
    public Verdict Authorize(HttpContext context, string? id)
    {
        if (!IsValidId(id))
            return Verdict.BadId;
        if (BearerToken(context) is not { } token)
            return Verdict.Refused;
        var hash = Hash(token);
        using var connection = store.Open();
        using (var insert = ServerStore.Command(connection, "INSERT OR IGNORE INTO accounts (id, secret_hash) VALUES ($id, $hash)", ("$id", id), ("$hash", hash)))
        {
            if (insert.ExecuteNonQuery() == 1)
                return Verdict.Created;
        }
        return ServerStore.Scalar(connection, "SELECT secret_hash FROM accounts WHERE id = $id", ("$id", id)) is byte[] stored
            && CryptographicOperations.FixedTimeEquals(hash, stored)
            ? Verdict.Allowed
            : Verdict.Refused;
    }

    private static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.Ordinal))
            return null;
        var token = header[prefix.Length..];
        return token.Length is >= MinSecretLength and <= MaxSecretLength ? token : null;
    }

    private static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));
}
