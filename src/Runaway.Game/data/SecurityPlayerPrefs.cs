using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The game's only persistence: one entry per value in the host's preference store. The stored
/// key is an MD5 of the name plus a derived salt; the stored value is AES-256-CBC (PKCS#7) of the
/// value text followed by its own MD5, in Base64, so an entry edited outside the game reads as
/// absent and the caller's default applies. Main thread only.
/// </summary>
public static class SecurityPlayerPrefs
{
    const int keySize = 256;
    const int blockSize = 128;
    const int _hashLen = 32;

    // Both derivations run once per process: they dominate a test that builds many games otherwise.
    static readonly string _saltForKey;
    static readonly byte[] _saltForKeyBytes;
    static readonly byte[] _keys;
    static readonly byte[] _iv;
    static readonly Aes s_aes;

    static IPreferenceStore s_store = new MemoryPreferenceStore();

    static SecurityPlayerPrefs()
    {
        byte[] saltA = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(BuildSettings.PassPhraseA), BuildSettings.Salt, 1000, HashAlgorithmName.SHA1, blockSize / 8);
        _saltForKey = Convert.ToBase64String(saltA);
        _saltForKeyBytes = Encoding.UTF8.GetBytes(_saltForKey);
        byte[] keyIv = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(BuildSettings.PassPhraseB), BuildSettings.Salt, 1000, HashAlgorithmName.SHA1, keySize / 8 + blockSize / 8);
        _keys = keyIv[..(keySize / 8)];
        _iv = keyIv[(keySize / 8)..];
        s_aes = Aes.Create();
        s_aes.KeySize = keySize;
        s_aes.Key = _keys;
    }

    /// <summary>The host hands over the store before the game loads anything. Until then values live in memory.</summary>
    public static void Init(IPreferenceStore store) => s_store = store;

    internal static IPreferenceStore Store => s_store;
    internal static string SaltForKey => _saltForKey;

    public static void SetInt(string name, int value) => SetSecurityValue(name, value.ToString(CultureInfo.InvariantCulture));

    public static int GetInt(string name, int defaultValue)
    {
        string text = GetSecurityValue(name);
        return text.Length != 0 && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
    }

    public static void SetLong(string name, long value) => SetSecurityValue(name, value.ToString(CultureInfo.InvariantCulture));

    public static long GetLong(string name, long defaultValue)
    {
        string text = GetSecurityValue(name);
        return text.Length != 0 && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : defaultValue;
    }

    public static void SetString(string name, string value) => SetSecurityValue(name, value);

    /// <summary>A saved empty text is indistinguishable from no entry, so it also reads as the default.</summary>
    public static string GetString(string name, string defaultValue)
    {
        string text = GetSecurityValue(name);
        return text.Length == 0 ? defaultValue : text;
    }

    /// <summary>Erases the whole preference store, not only this class's entries.</summary>
    public static void DeleteAll() => s_store.DeleteAll();

    /// <summary>Lowercase hex MD5 of the UTF-8 bytes.</summary>
    public static string MakeHash(string text)
    {
        Span<byte> digest = stackalloc byte[16];
        HashUtf8(text, [], digest);
        return Convert.ToHexStringLower(digest);
    }

    public static byte[] Encrypt(byte[] plain) => s_aes.EncryptCbc(plain, _iv, PaddingMode.PKCS7);

    public static byte[] Decrypt(byte[] cipher) => s_aes.DecryptCbc(cipher, _iv, PaddingMode.PKCS7);

    public static string Encrypt(string plain) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(plain)));

    public static string Decrypt(string cipher) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(cipher)));

    /// <summary>The preference-store key of a catalogue name.</summary>
    public static string StoredKey(string name)
    {
        Span<byte> digest = stackalloc byte[16];
        HashUtf8(name, _saltForKeyBytes, digest);
        return Convert.ToHexStringLower(digest);
    }

    public static void SetSecurityValue(string name, string value)
    {
        string key = StoredKey(name);

        // plain = UTF-8 of value, then the 32 hex digits of its MD5; built in place.
        int valueBytes = Encoding.UTF8.GetByteCount(value);
        int plainLen = valueBytes + _hashLen;
        int cipherLen = (plainLen / 16 + 1) * 16;
        byte[]? rented = null;
        Span<byte> work = plainLen + cipherLen <= 1024
            ? stackalloc byte[1024]
            : (rented = ArrayPool<byte>.Shared.Rent(plainLen + cipherLen));
        try
        {
            Span<byte> plain = work[..plainLen];
            Span<byte> cipher = work.Slice(plainLen, cipherLen);
            Encoding.UTF8.GetBytes(value, plain);
            Span<byte> digest = stackalloc byte[16];
            MD5.HashData(plain[..valueBytes], digest);
            WriteHexLower(digest, plain[valueBytes..]);
            s_aes.TryEncryptCbc(plain, _iv, cipher, out int written, PaddingMode.PKCS7);
            s_store.SetString(key, Convert.ToBase64String(cipher[..written]));
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The saved value text, or the empty text for an entry that is absent or fails any check.</summary>
    public static string GetSecurityValue(string name)
    {
        string stored = s_store.GetString(StoredKey(name));
        if (stored.Length == 0) return "";

        int maxBytes = stored.Length / 4 * 3 + 3;
        byte[]? rented = null;
        Span<byte> work = 2 * maxBytes <= 1024
            ? stackalloc byte[1024]
            : (rented = ArrayPool<byte>.Shared.Rent(2 * maxBytes));
        try
        {
            Span<byte> cipher = work[..maxBytes];
            Span<byte> plain = work.Slice(maxBytes, maxBytes);
            if (!Convert.TryFromBase64String(stored, cipher, out int cipherLen)) return "";
            if (cipherLen == 0 || cipherLen % 16 != 0) return "";
            int plainLen;
            try
            {
                if (!s_aes.TryDecryptCbc(cipher[..cipherLen], _iv, plain, out plainLen, PaddingMode.PKCS7)) return "";
            }
            catch (CryptographicException)
            {
                return ""; // bad padding: the text was edited or written under other pass phrases
            }

            string text = Encoding.UTF8.GetString(plain[..plainLen]);
            if (text.Length < _hashLen) return "";
            string value = text[..^_hashLen];
            Span<byte> digest = stackalloc byte[16];
            HashUtf8(value, [], digest);
            Span<char> hex = stackalloc char[_hashLen];
            Convert.TryToHexStringLower(digest, hex, out _);
            return text.AsSpan(text.Length - _hashLen).SequenceEqual(hex) ? value : "";
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>MD5 of the UTF-8 of <paramref name="text"/> followed by <paramref name="suffix"/>.</summary>
    static void HashUtf8(string text, ReadOnlySpan<byte> suffix, Span<byte> digest)
    {
        int len = Encoding.UTF8.GetByteCount(text) + suffix.Length;
        byte[]? rented = null;
        Span<byte> buf = len <= 512 ? stackalloc byte[512] : (rented = ArrayPool<byte>.Shared.Rent(len));
        try
        {
            int n = Encoding.UTF8.GetBytes(text, buf);
            suffix.CopyTo(buf[n..]);
            MD5.HashData(buf[..len], digest);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    static void WriteHexLower(ReadOnlySpan<byte> bytes, Span<byte> ascii)
    {
        const string digits = "0123456789abcdef";
        for (int i = 0; i < bytes.Length; i++)
        {
            ascii[2 * i] = (byte)digits[bytes[i] >> 4];
            ascii[2 * i + 1] = (byte)digits[bytes[i] & 15];
        }
    }
}
