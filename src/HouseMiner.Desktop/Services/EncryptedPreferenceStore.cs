using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The preference store of the daily gift: one file in the data folder, its integers and texts as JSON
/// under AES-256-GCM, so it can be neither read nor changed without the key. Every write replaces the
/// file through a temporary one that is flushed to disk first. A file that cannot be read (damaged,
/// written under another key, or not ours) counts as an empty store and is kept aside under a new name
/// before the first write would replace it.
/// </summary>
public sealed class EncryptedPreferenceStore : PreferenceTable
{
    public const string FileName = "preferences.dat";
    private const int MaxFileBytes = 1 << 20;
    private const int NonceBytes = 12, TagBytes = 16;

    /// <summary>The first bytes of the file: what it is and its version. They are authenticated with the contents.</summary>
    private static readonly byte[] Magic = "HMPREFS1"u8.ToArray();

    private readonly string path;
    private readonly string name;
    private readonly string owner;
    private readonly string lostOnFailure;
    private readonly byte[] key;
    private readonly Log log;
    private bool unreadableOnLoad;

    // A write that fails is said once in the log, not at every key a claim stores; a write that succeeds ends it.
    private bool failing;

    /// <param name="secret">The key setting; the cipher key is derived from its text.</param>
    /// <param name="fileName">The file in the data folder: the daily gift's <see cref="FileName"/> unless another is given.</param>
    /// <param name="owner">Who keeps its entries there, for the log.</param>
    /// <param name="lostOnFailure">What a failed write means for the player, for the log.</param>
    public EncryptedPreferenceStore(string dataFolder, string secret, Log log, string fileName = FileName, string owner = "the daily gift",
        string lostOnFailure = "today's gift is kept only until the game closes")
    {
        name = fileName;
        this.owner = owner;
        this.lostOnFailure = lostOnFailure;
        path = Path.Combine(dataFolder, fileName);
        key = DeriveKey(secret);
        this.log = log;
        Load();
    }

    public static byte[] DeriveKey(string secret) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(secret), 32, Encoding.UTF8.GetBytes("HouseMiner preferences"));

    protected override void Written(string key) => Write();

    private void Load()
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return;
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                Unreadable("it is larger than any preference file");
                return;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The preference file {name} cannot be read ({e.Message}); {owner} starts without it.");
            return;
        }
        try
        {
            var json = Decrypt(data);
            // The store always writes both tables; a file without one of them was not written by it.
            var contents = JsonSerializer.Deserialize(json, PreferenceJson.Default.PreferenceContents);
            if (contents?.ints == null || contents.strings == null) throw new JsonException("the contents are null");
            foreach (var (k, v) in contents.ints) Ints[k] = v;
            foreach (var (k, v) in contents.strings) Texts[k] = v ?? "";
        }
        catch (Exception e) when (e is CryptographicException or JsonException or FormatException)
        {
            Ints.Clear();
            Texts.Clear();
            Unreadable(e.Message);
        }
    }

    private void Unreadable(string why)
    {
        unreadableOnLoad = true;
        log.Warning($"The preference file {name} cannot be read ({why}); {owner} starts afresh and the file is kept aside at its first write.");
    }

    private byte[] Decrypt(byte[] data)
    {
        if (data.Length < Magic.Length + NonceBytes + TagBytes || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new FormatException("it is not a preference file of this game");
        var nonce = data.AsSpan(Magic.Length, NonceBytes);
        var tag = data.AsSpan(Magic.Length + NonceBytes, TagBytes);
        var cipher = data.AsSpan(Magic.Length + NonceBytes + TagBytes);
        var plain = new byte[cipher.Length];
        using var aes = new AesGcm(key, TagBytes);
        try
        {
            aes.Decrypt(nonce, cipher, tag, plain, Magic);
        }
        catch (AuthenticationTagMismatchException)
        {
            throw new CryptographicException("it was written under another key, or it is damaged");
        }
        return plain;
    }

    /// <summary>The file's bytes: the magic, a fresh nonce, the tag, then the ciphertext.</summary>
    private byte[] Encrypt(byte[] plain)
    {
        var data = new byte[Magic.Length + NonceBytes + TagBytes + plain.Length];
        Magic.CopyTo(data, 0);
        var nonce = data.AsSpan(Magic.Length, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagBytes);
        aes.Encrypt(nonce, plain, data.AsSpan(Magic.Length + NonceBytes + TagBytes), data.AsSpan(Magic.Length + NonceBytes, TagBytes), Magic);
        return data;
    }

    private void Write()
    {
        var contents = new PreferenceContents(new Dictionary<string, int>(Ints), new Dictionary<string, string>(Texts));
        var bytes = Encrypt(JsonSerializer.SerializeToUtf8Bytes(contents, PreferenceJson.Default.PreferenceContents));
        try
        {
            if (unreadableOnLoad) KeepAside();
            DataFiles.Replace(path, bytes);
            if (failing) log.Info($"The preference file {name} was written again.");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) log.Error($"The preference file {name} could not be written ({e.Message}); {lostOnFailure}.");
            failing = true;
        }
    }

    private void KeepAside()
    {
        if (File.Exists(path))
        {
            var aside = DataFiles.AsideName(path);
            File.Move(path, aside);
            log.Warning($"The unreadable preference file was kept as {Path.GetFileName(aside)}.");
        }
        unreadableOnLoad = false;
    }
}

/// <summary>What the preference file holds inside its encryption.</summary>
public sealed record PreferenceContents(Dictionary<string, int>? ints, Dictionary<string, string>? strings);

[System.Text.Json.Serialization.JsonSerializable(typeof(PreferenceContents))]
internal sealed partial class PreferenceJson : System.Text.Json.Serialization.JsonSerializerContext;
