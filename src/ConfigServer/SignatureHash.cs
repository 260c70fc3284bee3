using System.Security.Cryptography;
using System.Text;

namespace ConfigServer;

/// <summary>
/// A project's signature kept as salt and SHA-256 of salt and signature. The signature is a long
/// random credential, not a person's password, so one fast salted hash is the right cost: the
/// server checks it on every request.
/// </summary>
public static class SignatureHash
{
    public const int SaltBytes = 16;

    public static (byte[] Salt, byte[] Hash) Create(string signature)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Compute(salt, signature));
    }

    public static byte[] Compute(byte[] salt, string signature)
    {
        ArgumentNullException.ThrowIfNull(salt);
        ArgumentNullException.ThrowIfNull(signature);
        int length = Encoding.UTF8.GetByteCount(signature);
        byte[] input = new byte[salt.Length + length];
        salt.CopyTo(input, 0);
        Encoding.UTF8.GetBytes(signature, 0, signature.Length, input, salt.Length);
        byte[] hash = SHA256.HashData(input);
        CryptographicOperations.ZeroMemory(input);
        return hash;
    }

    /// <summary>Compares in constant time, so the answer's timing tells nothing about how close a guess was.</summary>
    public static bool Matches(byte[] salt, byte[] hash, string? signature) =>
        signature != null && CryptographicOperations.FixedTimeEquals(Compute(salt, signature), hash);
}
