using System.Security.Cryptography;
using System.Text;

namespace Sprinter.Leaderboard;

/// <summary>Random tickets and account ids, and the one-way hashes the store keeps instead of them.</summary>
public static class Secrets
{
    public static string NewTicket() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewAccountId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>Tickets carry 256 random bits, so a plain hash is enough to make a stolen table useless.</summary>
    public static byte[] HashTicket(string ticket) => SHA256.HashData(Encoding.UTF8.GetBytes(ticket));

    /// <summary>
    /// Custom ids can be short and guessable, and they must be found again by hash, so the hash is keyed:
    /// without the key a copied table cannot be checked against guesses.
    /// </summary>
    public static byte[] HashCustomId(byte[] key, string customId) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(customId));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
