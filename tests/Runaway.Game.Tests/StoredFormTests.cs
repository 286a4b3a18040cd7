/*
 * Pins how SecurityPlayerPrefs turns a name and a value into a stored key and a stored text, and
 * how it reads them back. Writing appends a digest to the value and encrypts both; reading undoes
 * this and falls back to the caller's default when any step fails. Tests work through the typed
 * getters and setters on one side and the raw Store on the other, so each direction can be checked
 * alone. They count on Store being empty when a test begins.
 */
using System.Text;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>
/// The stored form is the save file's format. The expected texts were made by
/// tools/store-reader.py (Python's hashlib and cryptography), not by this code.
/// </summary>
public sealed class StoredFormTests : FreshGame
{
    /// <summary>
    /// Columns are name, value, stored key and stored value. The two Sound rows share a stored
    /// value but not a key: the name, case included, decides only the key, and the value alone
    /// decides the text. A changed row means that existing saves can no longer be read.
    /// </summary>
    public static TheoryData<string, string, string, string> Vectors => new()
    {
        { "Coin", "12345", "77c5a541f023b08da6592a45b9a9c1f2", "mqENDec1mh+lOiJEp6T3U0CTa4CURc6zyP5f/5tE+Vfml9rsyjsElqrBuNzMDJAK" },
        { "Sound", "1", "33be6781ce0b5e7b8eed57529ef913da", "RDP6ob1zX7ZyzC+iTztcbjv/jw5f3pwZV2oJ4H/xPhLU/FOeTgH1XcdH9IBla2lg" },
        { "sound", "1", "6d0516d1e44b0f3dd487e3049283e2d5", "RDP6ob1zX7ZyzC+iTztcbjv/jw5f3pwZV2oJ4H/xPhLU/FOeTgH1XcdH9IBla2lg" },
        { "NextAdsTime", "638712345678901234", "aa8700e2e50904b2e5503847356dbfec", "SKF5NPyNv1NPX1e8MUDVmy/3SNoNOY9ipYYqePgjKtO6JdqWInhSeLMbmL1XKF2CWuEf+ETa+MeaIo87Hf6h3Q==" },
        { "MultiUserName", "다람쥐 ü", "4266bf3db68af80f270a3af258625c2b", "AkyBhwa9lcRAPbIgQenr+lC0eFGGJsQ1/lsCFKPhXTKn+a4Hfl08T3AX40cCeFd0" },
        { "Coin", "-2147483648", "77c5a541f023b08da6592a45b9a9c1f2", "jksgbx6V0aa0BC9h0zSTu8JtPZULVdmNzrC1xlwsK6PHpPCFJAIoqOJUSKk03t9V" },
        { "Coin", "2147483647", "77c5a541f023b08da6592a45b9a9c1f2", "pKHnYq24lnveE1P6J3nm4GRU38gkAtNZ5KCChnvFoq+6ji3f33s4LJxSlUBeeXHL" },
    };

    [Theory, MemberData(nameof(Vectors))]
    public void Writes_and_reads_the_independently_computed_form(string name, string value, string storedKey, string storedValue)
    {
        SecurityPlayerPrefs.SetString(name, value);
        Assert.Equal(storedValue, Assert.Single(Store.Entries, e => e.Key == storedKey).Value);
        // A write may leave exactly one entry, with no helper or plain copy beside it.
        Assert.Single(Store.Entries);

        // The written entry is replaced by the expected text, so the read is tested against the
        // outside result and not against this code's own output.
        Store.DeleteAll();
        Store.SetString(storedKey, storedValue);
        Assert.Equal(value, SecurityPlayerPrefs.GetString(name, "default"));
    }

    [Fact]
    public void Key_material_and_digests_match_the_independent_derivation()
    {
        Assert.Equal("TiqPxwmeqPILz/V2fmqsNw==", SecurityPlayerPrefs.SaltForKey);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", SecurityPlayerPrefs.MakeHash(""));
        Assert.Equal("58202690d3611928f9bda4e603689fc7", SecurityPlayerPrefs.MakeHash("다람쥐 ü"));
        // The decrypted text is the value with its digest joined on directly: 5 characters of
        // value and 32 of digest, 37 in all. The reader therefore has to split from the end.
        Assert.Equal("12345827ccb0eea8a706c4c34a16891f84e7b",
            SecurityPlayerPrefs.Decrypt("mqENDec1mh+lOiJEp6T3U0CTa4CURc6zyP5f/5tE+Vfml9rsyjsElqrBuNzMDJAK"));
        // Whole-block inputs get a full block of padding.
        foreach (int n in new[] { 0, 1, 15, 16, 17, 300 })
        {
            byte[] plain = Enumerable.Range(0, n).Select(i => (byte)i).ToArray();
            byte[] cipher = SecurityPlayerPrefs.Encrypt(plain);
            // Padding adds 1 to 16 bytes: 15 bytes become 16, 16 become 32, and 300 become (18 +
            // 1) * 16 = 304. The cipher text is longer than its input even for 0 bytes.
            Assert.Equal((n / 16 + 1) * 16, cipher.Length);
            Assert.Equal(plain, SecurityPlayerPrefs.Decrypt(cipher));
        }
    }

    [Fact]
    public void Long_values_go_through_the_rented_buffers_unchanged()
    {
        // 1200 characters that take 2400 bytes in UTF-8, 2 + 3 + 1 for each group of three. A
        // buffer sized by the character count would be too short.
        string big = string.Concat(Enumerable.Repeat("ü다-", 400));
        SecurityPlayerPrefs.SetString("MultiUserName", big);
        Assert.Equal(big, SecurityPlayerPrefs.GetString("MultiUserName", ""));
        Assert.Equal(big + SecurityPlayerPrefs.MakeHash(big), SecurityPlayerPrefs.Decrypt(Raw("MultiUserName")));
    }

    /// <summary>
    /// Swaps one character for a different one that is still valid Base64, so the length holds and
    /// the change reaches the decryption or digest check instead of failing as bad text.
    /// </summary>
    static string Flip(string s, int at) => s[..at] + (s[at] == 'A' ? 'B' : 'A') + s[(at + 1)..];

    /// <summary>
    /// Each function receives the good stored text and returns a damaged one. The first six break
    /// the text or its blocks. The last four decrypt cleanly, so only the later checks can refuse
    /// them: the length, the digest, its lower case, and the parse to a number.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Tamperings => new()
    {
        { "first character", s => Flip(s, 0) },
        { "a middle character", s => Flip(s, 30) },
        { "last character", s => Flip(s, s.Length - 1) },
        { "cut by one block", s => Convert.ToBase64String(Convert.FromBase64String(s)[..^16]) },
        { "not Base64", _ => "!!not base64!!" },
        { "not whole blocks", _ => Convert.ToBase64String(new byte[20]) },
        { "shorter than a digest", _ => SecurityPlayerPrefs.Encrypt("12345") },
        { "digest of something else", _ => SecurityPlayerPrefs.Encrypt("54321" + SecurityPlayerPrefs.MakeHash("12345")) },
        { "digest in capitals", _ => SecurityPlayerPrefs.Encrypt("12345" + SecurityPlayerPrefs.MakeHash("12345").ToUpperInvariant()) },
        { "a verified text that is not a number", _ => SecurityPlayerPrefs.Encrypt("12a45" + SecurityPlayerPrefs.MakeHash("12a45")) },
    };

    [Theory, MemberData(nameof(Tamperings))]
    public void An_edited_entry_reads_as_the_default_until_the_next_write(string what, Func<string, string> tamper)
    {
        SecurityPlayerPrefs.SetInt("Coin", 12345);
        string key = SecurityPlayerPrefs.StoredKey("Coin");
        Store.SetString(key, tamper(Store.GetString(key)));

        // The label goes in as the message because a delegate says nothing useful in a failed
        // theory's name. A damaged entry must give the default and not throw.
        Assert.True(77 == SecurityPlayerPrefs.GetInt("Coin", 77), what);
        Assert.Equal(-7L, SecurityPlayerPrefs.GetLong("Coin", -7L));

        // A damaged entry must not block its key: the next write simply replaces it.
        SecurityPlayerPrefs.SetInt("Coin", 12345);
        Assert.Equal(12345, SecurityPlayerPrefs.GetInt("Coin", 77));
    }

    [Fact]
    public void Names_that_differ_only_in_case_are_separate_entries()
    {
        SecurityPlayerPrefs.SetInt("Sound", 1);
        SecurityPlayerPrefs.SetInt("sound", 0);
        Assert.Equal(2, Store.Count);
        Assert.Equal(1, SecurityPlayerPrefs.GetInt("Sound", -1));
        Assert.Equal(0, SecurityPlayerPrefs.GetInt("sound", -1));
        // A third spelling was never written, so it reads as absent instead of matching one of the
        // other two.
        Assert.Equal(-1, SecurityPlayerPrefs.GetInt("SOUND", -1));
    }

    [Theory]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    public void Int32_values_are_stored_as_plain_decimal_text(int value, string text)
    {
        SecurityPlayerPrefs.SetInt("Coin", value);
        Assert.Equal(text, SecurityPlayerPrefs.GetSecurityValue("Coin"));
        Assert.Equal(value, SecurityPlayerPrefs.GetInt("Coin", 99));
        // Both widths share the same decimal text, so a value saved as an int can be read as a
        // long.
        Assert.Equal(value, SecurityPlayerPrefs.GetLong("Coin", 99));
    }

    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(638712345678901234L)]
    [InlineData(2147483648L)]
    public void Int64_values_come_back_unchanged_and_do_not_fit_an_int32_read(long value)
    {
        SecurityPlayerPrefs.SetLong("NextAdsTime", value);
        Assert.Equal(value, SecurityPlayerPrefs.GetLong("NextAdsTime", 0));
        // 2147483648 is int.MaxValue + 1, the first value that no longer fits. The read gives the
        // default rather than a truncated number.
        Assert.Equal(5, SecurityPlayerPrefs.GetInt("NextAdsTime", 5));
    }

    [Fact]
    public void Empty_and_absent_texts_read_as_the_default_and_delete_all_empties_the_store()
    {
        SecurityPlayerPrefs.SetString("MultiUserName", "");
        // An empty text does create an entry, yet the read below treats it like a missing one, so
        // callers cannot store "empty" as a value of its own.
        Assert.Equal(1, Store.Count);
        Assert.Equal("00", SecurityPlayerPrefs.GetString("MultiUserName", "00"));
        Assert.Equal("00", SecurityPlayerPrefs.GetString("Nothing", "00"));

        // Put in directly under a key this class would not produce, to show that DeleteAll clears
        // the whole store and not only its own entries.
        Store.SetString("written by someone else", "x");
        SecurityPlayerPrefs.DeleteAll();
        Assert.Equal(0, Store.Count);
    }
}
