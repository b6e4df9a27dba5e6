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

    public static bool IsValidId([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? id) => !string.IsNullOrEmpty(id) && id.Length <= MaxIdLength && id != "-1";

    // Accounts whose token was checked against the file, with their hash: a hash is set once, at the
    // account's creation, so later requests are checked in memory. Bounded, for a server of many players.
    private const int KnownLimit = 10_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> _known = new(StringComparer.Ordinal);

    /// <summary>Checks the request's token for the account, creating the account with that token on first contact.</summary>
    public Verdict Authorize(HttpContext context, string? id)
    {
        if (!IsValidId(id))
            return Verdict.BadId;
        if (!BearerToken(context, out var token))
            return Verdict.Refused;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        Hash(token, hash);
        if (_known.TryGetValue(id!, out var known))
            return CryptographicOperations.FixedTimeEquals(hash, known) ? Verdict.Allowed : Verdict.Refused;
        var verdict = AuthorizeStored(id!, hash.ToArray());
        if (verdict is (Verdict.Allowed or Verdict.Created) && _known.Count < KnownLimit)
            _known.TryAdd(id!, hash.ToArray());
        return verdict;
    }

    private Verdict AuthorizeStored(string id, byte[] hash)
    {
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

    private static bool BearerToken(HttpContext context, out ReadOnlySpan<char> token)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        token = header.StartsWith(prefix, StringComparison.Ordinal) ? header.AsSpan(prefix.Length) : default;
        return token.Length is >= MinSecretLength and <= MaxSecretLength;
    }

    private static void Hash(ReadOnlySpan<char> secret, Span<byte> hash)
    {
        Span<byte> utf8 = stackalloc byte[MaxSecretLength * 3];
        var length = Encoding.UTF8.GetBytes(secret, utf8);
        SHA256.HashData(utf8[..length], hash);
    }
}
