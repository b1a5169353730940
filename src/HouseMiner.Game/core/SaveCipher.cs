using System.Security.Cryptography;
using System.Text;

namespace HouseMiner.Game;

/// <summary>
/// The layers of the save file around the JSON text: AES-128-CBC under a PBKDF2 key with zero padding,
/// Base64, and a small binary container that holds the Base64 text as one string record.
/// </summary>
public static class SaveCipher
{
    public const int Iterations = 1000;

    /// <summary>AES-CBC of the zero-padded bytes under the key derived from <paramref name="password"/>, as Base64.</summary>
    public static string Encrypt(byte[] value, string password, string key, string salt, int keyLength)
    {
        using var aes = Aes.Create();
        aes.Key = DeriveKey(password, salt, keyLength);
        var padded = new byte[(value.Length + 15) / 16 * 16];
        value.CopyTo(padded, 0);
        var cipher = aes.EncryptCbc(padded, Encoding.UTF8.GetBytes(key), PaddingMode.None);
        return Convert.ToBase64String(cipher);
    }

    // Bytes that are not UTF-8 (a wrong password, a damaged file) must fail here: decoded leniently they
    // would become U+FFFD, garble a key and leave its field silently at 0.
    internal static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The inverse of <see cref="Encrypt"/>: the whole plaintext as UTF-8, trailing NUL characters removed.
    /// A plaintext that is not UTF-8 is a <see cref="DecoderFallbackException"/>.
    /// </summary>
    public static string Decrypt(string value, string password, string key, string salt, int keyLength)
    {
        var cipher = Convert.FromBase64String(value);
        if (cipher.Length % 16 != 0)
            throw new CryptographicException($"The ciphertext is {cipher.Length} bytes long, not a multiple of 16.");
        using var aes = Aes.Create();
        aes.Key = DeriveKey(password, salt, keyLength);
        var plain = aes.DecryptCbc(cipher, Encoding.UTF8.GetBytes(key), PaddingMode.None);
        return StrictUtf8.GetString(plain).TrimEnd('\0');
    }

    internal static byte[] DeriveKey(string password, string salt, int keyLength) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password ?? ""), Encoding.UTF8.GetBytes(salt), Iterations,
            HashAlgorithmName.SHA1, keyLength / 8);
}
