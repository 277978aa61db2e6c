using System.Security.Cryptography;
using System.Text;
using Quillet.Platform.Diagnostics;

namespace Quillet.Platform.Storage;

/// <summary>
/// Integers and booleans kept in the engine's store out of reach of casual editing (item stocks, the
/// saved-game flag). The stored key is a keyed hash of the key; the value is enciphered with AES and
/// authenticated with HMAC-SHA256 over the stored key, so a value cannot be edited, forged or copied
/// to another key. The key material comes from a setting, never from the code, and is never logged.
/// A value that fails its check reads as the caller's default, with one log line per key.
/// </summary>
public sealed class EncipheredPrefs
{
    private const string StoredKeyPrefix = "ep_";
    private const int IvLength = 16;
    private const int MacLength = 32;

    private readonly PlayerPrefsStore _store;
    private readonly byte[] _nameKey;
    private readonly byte[] _cipherKey;
    private readonly byte[] _macKey;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <param name="store">The engine store the enciphered entries live in.</param>
    /// <param name="keyText">Key material (the "prefs_cipher_key" setting); must not be empty.</param>
    public EncipheredPrefs(PlayerPrefsStore store, string keyText)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (string.IsNullOrEmpty(keyText))
        {
            throw new ArgumentException("the cipher key text must not be empty", nameof(keyText));
        }
        _store = store;
        var master = Encoding.UTF8.GetBytes(keyText);
        var salt = Encoding.ASCII.GetBytes("quillet-blocks/enciphered-prefs");
        _nameKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, salt, Encoding.ASCII.GetBytes("key names"));
        _cipherKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, salt, Encoding.ASCII.GetBytes("values"));
        _macKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, salt, Encoding.ASCII.GetBytes("authentication"));
    }

    /// <summary>The underlying store (save it to make changes last).</summary>
    public PlayerPrefsStore Store => _store;

    public bool HasKey(string key) => _store.HasKey(StoredKey(key));

    public void DeleteKey(string key) => _store.DeleteKey(StoredKey(key));

    public int GetInt(string key, int defaultValue = 0) => TryRead(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // every sealing draws a new vector: setting the value it already has would rewrite the store for nothing
        if (TryRead(key, out var current) && current == value)
        {
            return;
        }
        var stored = StoredKey(key);
        _store.SetString(stored, Seal(stored, value));
        _reported.Remove(key);
    }

    public bool GetBool(string key, bool defaultValue = false) => TryRead(key, out var v) ? v != 0 : defaultValue;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    private string StoredKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var hash = HMACSHA256.HashData(_nameKey, Encoding.UTF8.GetBytes(key));
        return StoredKeyPrefix + Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    private string Seal(string storedKey, int value)
    {
        Span<byte> plain = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(plain, value);
        var iv = RandomNumberGenerator.GetBytes(IvLength);
        using var aes = Aes.Create();
        aes.Key = _cipherKey;
        var cipher = aes.EncryptCbc(plain, iv);
        var blob = new byte[IvLength + cipher.Length + MacLength];
        iv.CopyTo(blob, 0);
        cipher.CopyTo(blob, IvLength);
        Mac(storedKey, blob.AsSpan(0, IvLength + cipher.Length)).CopyTo(blob, IvLength + cipher.Length);
        return Convert.ToBase64String(blob);
    }

    private bool TryRead(string key, out int value)
    {
        value = 0;
        var stored = StoredKey(key);
        if (!_store.HasKey(stored))
        {
            return false;
        }
        if (TryOpen(stored, _store.GetString(stored), out value))
        {
            return true;
        }
        if (_reported.Add(key))
        {
            Log.Warning($"enciphered preference '{key}' failed its check (edited or damaged); using the default");
        }
        return false;
    }

    private bool TryOpen(string storedKey, string text, out int value)
    {
        value = 0;
        byte[] blob;
        try
        {
            blob = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return false;
        }
        if (blob.Length < IvLength + 16 + MacLength)
        {
            return false;
        }
        var body = blob.AsSpan(0, blob.Length - MacLength);
        var expected = Mac(storedKey, body);
        if (!CryptographicOperations.FixedTimeEquals(expected, blob.AsSpan(blob.Length - MacLength)))
        {
            return false;
        }
        try
        {
            using var aes = Aes.Create();
            aes.Key = _cipherKey;
            var plain = aes.DecryptCbc(body[IvLength..], body[..IvLength]);
            if (plain.Length != 4)
            {
                return false;
            }
            value = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(plain);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    private byte[] Mac(string storedKey, ReadOnlySpan<byte> body)
    {
        var keyBytes = Encoding.UTF8.GetBytes(storedKey);
        var message = new byte[keyBytes.Length + 1 + body.Length];
        keyBytes.CopyTo(message, 0);
        body.CopyTo(message.AsSpan(keyBytes.Length + 1));
        return HMACSHA256.HashData(_macKey, message);
    }
}
