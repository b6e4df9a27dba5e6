using System.Security.Cryptography;
using System.Text;
using ServerSharedCode;

namespace Korvane.Server;

/// <summary>
/// Who may speak for an account: the first request for an unknown id creates it and is handed a fresh
/// random secret; every later request must carry that secret as a bearer token. Only its hash is kept.
/// </summary>
internal sealed class Accounts(ServerStore store)
{
    public const int MaxIdLength = 64;

    public enum Verdict
    {
        Allowed,
        Created,
        Refused,
        BadId,
    }

    public static bool IsValidId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= MaxIdLength && id != "-1";

    /// <summary>Checks the request's token for the account, creating the account (and issuing its secret) on first contact.</summary>
    public Verdict Authorize(HttpContext context, string? id)
    {
        if (!IsValidId(id))
            return Verdict.BadId;
        using var connection = store.Open();
        var stored = ServerStore.Scalar(connection, "SELECT secret_hash FROM accounts WHERE id = $id", ("$id", id)) as byte[];
        if (stored is null)
        {
            var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            using var insert = ServerStore.Command(connection, "INSERT OR IGNORE INTO accounts (id, secret_hash) VALUES ($id, $hash)",
                ("$id", id), ("$hash", Hash(secret)));
            if (insert.ExecuteNonQuery() == 1)
            {
                context.Response.Headers[ServerRoutes.AccountSecretHeader] = secret;
                return Verdict.Created;
            }
            // Another request created it first; this one must prove itself like any other.
            stored = ServerStore.Scalar(connection, "SELECT secret_hash FROM accounts WHERE id = $id", ("$id", id)) as byte[];
        }
        return stored is not null && BearerToken(context) is { } token && CryptographicOperations.FixedTimeEquals(Hash(token), stored)
            ? Verdict.Allowed
            : Verdict.Refused;
    }

    private static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        return header.StartsWith(prefix, StringComparison.Ordinal) && header.Length > prefix.Length ? header[prefix.Length..] : null;
    }

    private static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));
}
