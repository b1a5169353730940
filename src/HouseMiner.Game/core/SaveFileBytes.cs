using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace HouseMiner.Game;

/// <summary>
/// The save file's bytes, made in buffers kept from one save to the next: the record's JSON text, its
/// UTF-8 bytes zero-padded, the cipher, and the container around the cipher's Base64 text. Byte for byte
/// what <see cref="SaveContainer.Write"/> of <see cref="SaveCipher.Encrypt"/> makes; the key is derived
/// once for a password and kept, so an automatic save costs neither the derivation nor new buffers.
/// <see cref="Release"/> lets the kept cipher go.
/// </summary>
public sealed class SaveFileBytes
{
    private readonly JsonText json = new(4096);
    private byte[] plain = [];
    private byte[] cipher = [];
    private byte[] file = [];
    private Aes? aes;
    private byte[] iv = [];
    private (string Password, string Key, string Salt, int KeyLength)? keyOf;

    /// <summary>The JSON text of the record last given to <see cref="Write(Save)"/>.</summary>
    public ReadOnlySpan<char> Json => json.Chars;

    /// <summary>Writes the record's JSON text into the kept buffer.</summary>
    public void Write(Save record) => SaveJson.Write(record, json);

    /// <summary>The bytes of a save file holding <paramref name="text"/>, valid until the next call.</summary>
    public ReadOnlySpan<byte> File(ReadOnlySpan<char> text, string password, string key, string salt, int keyLength)
    {
        var cipherAes = Cipher(password, key, salt, keyLength);
        var count = Encoding.UTF8.GetByteCount(text);
        var padded = (count + 15) / 16 * 16;
        Ensure(ref plain, padded);
        Encoding.UTF8.GetBytes(text, plain);
        plain.AsSpan(count, padded - count).Clear();
        Ensure(ref cipher, padded);
        var encrypted = cipherAes.EncryptCbc(plain.AsSpan(0, padded), iv, cipher, PaddingMode.None);

        // The container: a header record, one string record of the Base64 text (its UTF-8 length in 7-bit
        // groups first), an end record; integers little-endian.
        var base64 = Base64.GetMaxEncodedToUtf8Length(encrypted);
        Ensure(ref file, 17 + 5 + 5 + base64 + 1);
        var at = 0;
        file[at++] = 0x00;
        foreach (var v in (ReadOnlySpan<int>)[1, -1, 1, 0])
        {
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at), v);
            at += 4;
        }
        file[at++] = 0x06;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at), 1);
        at += 4;
        for (var length = (uint)base64; ; length >>= 7)
        {
            file[at++] = (byte)(length > 0x7F ? (length & 0x7F) | 0x80 : length);
            if (length <= 0x7F) break;
        }
        Base64.EncodeToUtf8(cipher.AsSpan(0, encrypted), file.AsSpan(at), out _, out var written);
        at += written;
        file[at++] = 0x0B;
        return file.AsSpan(0, at);
    }

    private Aes Cipher(string password, string key, string salt, int keyLength)
    {
        var wanted = (password ?? "", key, salt, keyLength);
        if (aes != null && keyOf == wanted) return aes;
        aes?.Dispose();
        aes = Aes.Create();
        aes.Key = SaveCipher.DeriveKey(wanted.Item1, salt, keyLength);
        iv = Encoding.UTF8.GetBytes(key);
        keyOf = wanted;
        return aes;
    }

    private static void Ensure(ref byte[] buffer, int length)
    {
        // Room for twice the length, so a record that grows by a few digits does not make a buffer again.
        if (buffer.Length < length) buffer = new byte[Math.Max(2 * length, 1024)];
    }

    /// <summary>Lets the kept cipher go (the game is torn down); a later save makes it again.</summary>
    public void Release()
    {
        aes?.Dispose();
        aes = null;
        keyOf = null;
    }
}
