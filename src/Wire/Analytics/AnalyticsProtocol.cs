using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace VarnelInteractive.Shared;

/// <summary>
/// How the game's analytics outbox reaches the studio's server. A batch is one POST to
/// <see cref="BatchPath"/>: the body is a header line (<see cref="WriteHeader"/>) and then the event
/// lines exactly as the game's event file holds them, each ending in a newline. The title is named by
/// its game key in <see cref="GameKeyHeader"/>; the body is signed with the title's secret key as
/// HMAC-SHA256, hex in <see cref="SignatureHeader"/>, so the secret itself never travels. The batch id
/// in the signed header is the nonce: the server stores each one once and refuses it after that.
/// </summary>
public static class AnalyticsProtocol
{
    public const string BatchPath = "/analytics/batch";
    public const string GameKeyHeader = "X-Game-Key";
    public const string SignatureHeader = "X-Signature";
    public const string ContentType = "application/x-ndjson";

    /// <summary>Events a sender puts in one batch.</summary>
    public const int SenderBatchEvents = 100;

    /// <summary>Most events the server takes in one batch.</summary>
    public const int MaxBatchEvents = 1000;

    /// <summary>Largest body the server reads; a 100-event batch of the longest lines is well under it.</summary>
    public const int MaxBatchBytes = 256 * 1024;

    /// <summary>The status a server answers a batch id it already has with; the batch is stored, so a sender takes it as confirmed.</summary>
    public const int AlreadyStoredStatus = 409;

    /// <summary>A batch id: 32 lower-case hex digits.</summary>
    public static string NewBatchId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static bool IsBatchId(string? id) => id is { Length: 32 } && id.All(char.IsAsciiHexDigitLower);

    /// <summary>The first line of a batch body, newline included.</summary>
    public static string WriteHeader(string batchId, int count) =>
        "{\"BatchId\":\"" + batchId + "\",\"Count\":" + count.ToString(CultureInfo.InvariantCulture) + "}\n";

    /// <summary>Hex HMAC-SHA256 of the body under the secret key.</summary>
    public static string Sign(string secretKey, ReadOnlySpan<byte> body)
    {
        ArgumentNullException.ThrowIfNull(secretKey);
        return Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secretKey), body));
    }

    /// <summary>Whether the signature is the body's under the key; compared in constant time.</summary>
    public static bool Verify(string secretKey, ReadOnlySpan<byte> body, string? signature)
    {
        if (signature is not { Length: 64 }) return false;
        Span<byte> given = stackalloc byte[32];
        for (int i = 0; i < 32; i++)
        {
            int hi = HexValue(signature[2 * i]), lo = HexValue(signature[2 * i + 1]);
            if (hi < 0 || lo < 0) return false;
            given[i] = (byte)(hi * 16 + lo);
        }
        Span<byte> expected = stackalloc byte[32];
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(secretKey), body, expected);
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }

    static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
