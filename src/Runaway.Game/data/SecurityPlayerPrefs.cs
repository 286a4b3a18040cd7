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

    // The hot path reuses one encryptor, one decryptor and one MD5: creating them per entry
    // costs more than the work itself. Both transforms run unpadded and the padding is done by
    // hand, so they work in place on reused buffers and a bad entry costs no exception.
    static readonly ICryptoTransform s_encryptor;
    static readonly ICryptoTransform s_decryptor;
    static readonly IncrementalHash s_md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);

    // Stored keys by name. The catalogue is a few hundred fixed names, so this stays small.
    static readonly Dictionary<string, string> s_storedKeys = new(StringComparer.Ordinal);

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
        s_aes.Padding = PaddingMode.None; // padding of the hot path is done by hand
        s_encryptor = s_aes.CreateEncryptor(_keys, _iv);
        s_decryptor = s_aes.CreateDecryptor(_keys, _iv);
    }

    /// <summary>
    /// The host hands over the store before the game loads anything. Until then values live in
    /// memory. A group of values that a killed process left half written is finished first.
    /// </summary>
    public static void Init(IPreferenceStore store)
    {
        s_store = store;
        s_group = null;
        s_groupDepth = 0;
        FinishPendingGroup();
    }

    // ---- values that are saved together ------------------------------------------------------

    // Names and values set while a group is open, in the order they were set.
    static List<KeyValuePair<string, string>>? s_group;
    static int s_groupDepth;

    /// <summary>
    /// Until the returned scope ends, values set are held back and then saved as one group: a
    /// process killed at any moment keeps all of them or none (coins spent and what they
    /// bought). The group is first written as one entry, then value by value, then that entry
    /// is cleared; <see cref="Init"/> finishes a group whose process died part-way.
    /// Scopes nest; the outermost one saves.
    /// </summary>
    public static GroupScope Together()
    {
        if (s_groupDepth++ == 0) s_group = new List<KeyValuePair<string, string>>(8);
        return new GroupScope(s_store);
    }

    /// <summary>Ends a <see cref="Together"/> group.</summary>
    public readonly struct GroupScope : IDisposable
    {
        readonly IPreferenceStore _store;
        internal GroupScope(IPreferenceStore store) => _store = store;

        public void Dispose()
        {
            // A scope opened on a store that has since been replaced saves nothing into the new one.
            if (s_groupDepth == 0 || !ReferenceEquals(_store, s_store)) return;
            if (--s_groupDepth > 0) return;
            var group = s_group;
            s_group = null;
            if (group is null || group.Count == 0) return;
            WriteNow(SaveKeys.PendingSaves, EncodeGroup(group));
            foreach (var kv in group) WriteNow(kv.Key, kv.Value);
            WriteNow(SaveKeys.PendingSaves, "");
        }
    }

    static void FinishPendingGroup()
    {
        string text = GetSecurityValue(SaveKeys.PendingSaves);
        if (text.Length == 0) return;
        var group = DecodeGroup(text);
        foreach (var kv in group) WriteNow(kv.Key, kv.Value);
        WriteNow(SaveKeys.PendingSaves, "");
        Log.Info($"saved data: finished a group of {group.Count} values that was cut short");
    }

    static string EncodeGroup(List<KeyValuePair<string, string>> group)
    {
        using var ms = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(ms))
        {
            w.WriteStartArray();
            foreach (var kv in group) { w.WriteStringValue(kv.Key); w.WriteStringValue(kv.Value); }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The pairs of a group entry; an entry that does not parse holds none.</summary>
    static List<KeyValuePair<string, string>> DecodeGroup(string text)
    {
        var list = new List<KeyValuePair<string, string>>();
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Array) return list;
            string? name = null;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != System.Text.Json.JsonValueKind.String) return [];
                if (name is null) name = e.GetString()!;
                else { list.Add(new(name, e.GetString()!)); name = null; }
            }
        }
        catch (System.Text.Json.JsonException) { return []; }
        return list;
    }

    internal static IPreferenceStore Store => s_store;

    /// <summary>For the start-up load: its write-back of what it read goes to the disk as one
    /// write when the scope ends (see <see cref="IPreferenceStore.WriteTogetherLater"/>).</summary>
    public static IDisposable WriteBackLater() => s_store.WriteTogetherLater();

    /// <summary>Why values are not being saved right now, or null while they are.</summary>
    public static string? SavingOff => s_store.SavingOff;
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
        if (s_storedKeys.TryGetValue(name, out var key)) return key;
        Span<byte> digest = stackalloc byte[16];
        HashUtf8(name, _saltForKeyBytes, digest);
        key = Convert.ToHexStringLower(digest);
        s_storedKeys[name] = key;
        return key;
    }

    public static void SetSecurityValue(string name, string value)
    {
        if (s_group is { } group)
        {
            for (int i = 0; i < group.Count; i++)
                if (group[i].Key == name) { group[i] = new(name, value); return; }
            group.Add(new(name, value));
            return;
        }
        WriteNow(name, value);
    }

    static void WriteNow(string name, string value)
    {
        string key = StoredKey(name);

        // plain = UTF-8 of value, the 32 hex digits of its MD5, then PKCS#7 padding; built in place.
        int valueBytes = Encoding.UTF8.GetByteCount(value);
        int plainLen = valueBytes + _hashLen;
        int padded = (plainLen / 16 + 1) * 16;
        byte[] plain = Scratch(ref s_plainBuf, padded);
        byte[] cipher = Scratch(ref s_cipherBuf, padded);
        Encoding.UTF8.GetBytes(value, plain);
        Span<byte> digest = stackalloc byte[16];
        Md5(plain.AsSpan(0, valueBytes), digest);
        WriteHexLower(digest, plain.AsSpan(valueBytes));
        plain.AsSpan(plainLen, padded - plainLen).Fill((byte)(padded - plainLen));

        s_encryptor.TransformBlock(plain, 0, padded, cipher, 0);
        s_encryptor.TransformFinalBlock(cipher, 0, 0); // back to the IV for the next entry
        s_store.SetString(key, Convert.ToBase64String(cipher, 0, padded));
    }

    /// <summary>The saved value text, or the empty text for an entry that is absent or fails any check.</summary>
    public static string GetSecurityValue(string name)
    {
        if (s_group is { } group)
            foreach (var kv in group)
                if (kv.Key == name) return kv.Value;
        string stored = s_store.GetString(StoredKey(name));
        if (stored.Length == 0) return "";

        byte[] cipher = Scratch(ref s_cipherBuf, stored.Length / 4 * 3 + 3);
        if (!Convert.TryFromBase64String(stored, cipher, out int len)) return "";
        if (len == 0 || len % 16 != 0) return "";
        byte[] plain = Scratch(ref s_plainBuf, len);
        s_decryptor.TransformBlock(cipher, 0, len, plain, 0);
        s_decryptor.TransformFinalBlock(plain, 0, 0);

        // A wrong key or an edited text shows as bad padding.
        int pad = plain[len - 1];
        if (pad is < 1 or > 16) return "";
        for (int i = len - pad; i < len; i++)
            if (plain[i] != pad) return "";

        string text = Encoding.UTF8.GetString(plain, 0, len - pad);
        if (text.Length < _hashLen) return "";
        string value = text[..^_hashLen];
        Span<byte> digest = stackalloc byte[16];
        HashUtf8(value, [], digest);
        Span<char> hex = stackalloc char[_hashLen];
        Convert.TryToHexStringLower(digest, hex, out _);
        return text.AsSpan(text.Length - _hashLen).SequenceEqual(hex) ? value : "";
    }

    // Work buffers of the main thread, grown to the longest entry seen.
    static byte[] s_plainBuf = new byte[256];
    static byte[] s_cipherBuf = new byte[256];

    static byte[] Scratch(ref byte[] buf, int length)
    {
        if (buf.Length < length) buf = new byte[Math.Max(length, buf.Length * 2)];
        return buf;
    }

    static void Md5(ReadOnlySpan<byte> data, Span<byte> digest)
    {
        s_md5.AppendData(data);
        s_md5.GetHashAndReset(digest);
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
            Md5(buf[..len], digest);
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
