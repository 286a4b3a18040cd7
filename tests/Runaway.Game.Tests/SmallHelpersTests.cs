/*
 * Checks small pieces that the rest of the game builds on: time and colour conversion, the masking
 * of numbers held in memory, and the build settings. The conversion and masking tests compare
 * results at the edges of their ranges. The build settings are checked at three points:
 * BuildSettings.Parse on JSON made in the test, the settings embedded in the game, and the msbuild
 * target that examines the settings file, which is run as a separate dotnet process.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class SmallHelpersTests
{
    [Fact]
    public void Tick_conversions_give_the_parts_within_the_hour_and_minute()
    {
        long ticks = QXLib.Convert.Second2Ticks(1 * 3600 + 2 * 60 + 5);
        Assert.Equal(TimeSpan.FromSeconds(3725).Ticks, ticks);
        // 3725 seconds are 62 whole minutes, of which 2 remain after the hour.
        Assert.Equal(2, QXLib.Convert.Ticks2Minute(ticks));
        Assert.Equal(5, QXLib.Convert.Ticks2Second(ticks));
        // 5 + 54 seconds plus 9,999,999 ticks is one tick short of a full minute, so the part must
        // be cut down to 59 and not rounded up to 60.
        Assert.Equal(59, QXLib.Convert.Ticks2Second(ticks + QXLib.Convert.Second2Ticks(54) + 9_999_999));
        // Computed in 64 bits: no wrap for large second counts.
        Assert.Equal(21_474_836_470_000_000L, QXLib.Convert.Second2Ticks(int.MaxValue));
    }

    [Fact]
    public void Colour_components_are_out_of_255_and_opaque()
    {
        Assert.Equal(new Color(1f, 0f, 51 / 255f, 1f), QXLib.Convert.ConvertRGB2Color(255, 0, 51));
    }

    [Fact]
    public void Masked_numbers_differ_from_the_plain_ones_and_come_back_exactly()
    {
        // The values include both ends of the int range, where arithmetic that overflows would
        // fail to come back.
        foreach (int v in new[] { 0, 1, -1, int.MinValue, int.MaxValue, 100 })
        {
            Assert.NotEqual(v, CQXAntiMemoryHack.EncryptionInt(v));
            Assert.Equal(v, CQXAntiMemoryHack.DecryptionInt(CQXAntiMemoryHack.EncryptionInt(v)));
        }
        foreach (float f in new[] { 0f, -0f, 1.5f, float.MaxValue, float.Epsilon, float.NegativeInfinity, float.NaN })
        {
            int masked = CQXAntiMemoryHack.EncryptionFloat(f);
            Assert.NotEqual(BitConverter.SingleToInt32Bits(f), masked);
            // Compared as bits, because 0f equals -0f as a number and a lost sign would pass
            // unseen. It also holds NaN to its exact bit pattern.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(CQXAntiMemoryHack.DecryptionFloat(masked)));
        }

        var setting = new CGameSetting();
        setting.Start();
        // The getter must give the plain 100 after Start has set it up.
        Assert.Equal(100, setting.GetFBCoin());
    }

    /// <summary>
    /// The four cases are upper-case hex digits, 28 digits where 32 are needed, 15 digits where 16
    /// are needed, and 16 characters of which the last is no hex digit. Each bad value carries its
    /// own JSON quotes, because the Json helper inserts values as they are.
    /// </summary>
    [Theory]
    [InlineData("passPhraseA", "\"1C4D81C0BE1172C903E8D4386884F592\"")]
    [InlineData("passPhraseB", "\"d0c52f0ac8b59a99195735229201\"")]
    [InlineData("salt", "\"fbce57582ef0874\"")]
    [InlineData("salt", "\"fbce57582ef0874z\"")]
    public void Build_settings_in_the_wrong_form_fail_naming_the_field(string field, string badValue)
    {
        var good = new Dictionary<string, string>
        {
            ["passPhraseA"] = "\"1c4d81c0be1172c903e8d4386884f592\"",
            ["passPhraseB"] = "\"d0c52f0ac8b59a991957352292013e07\"",
            ["salt"] = "\"fbce57582ef08742\"",
        };
        // Parsing the good set first proves that the later failure comes from the one replaced
        // field. Sixteen hex digits give eight bytes.
        Assert.Equal(new byte[] { 0xfb, 0xce, 0x57, 0x58, 0x2e, 0xf0, 0x87, 0x42 }, BuildSettings.Parse(Json(good)).SaltBytes);

        good[field] = badValue;
        var e = Assert.Throws<InvalidOperationException>(() => BuildSettings.Parse(Json(good)));
        Assert.Contains(field, e.Message);
        Assert.Contains("buildsettings.json", e.Message);

        static string Json(Dictionary<string, string> d) => "{" + string.Join(",", d.Select(p => $"\"{p.Key}\":{p.Value}")) + "}";
    }

    [Fact]
    public void Build_settings_with_a_missing_misspelt_or_mistyped_field_fail()
    {
        Assert.Contains("salt must be a text", Assert.Throws<InvalidOperationException>(() =>
            BuildSettings.Parse("""{"passPhraseA":"1c4d81c0be1172c903e8d4386884f592","passPhraseB":"d0c52f0ac8b59a991957352292013e07","salt":42}""")).Message);
        Assert.Contains("buildsettings.json", Assert.Throws<InvalidOperationException>(() => BuildSettings.Parse("{ not json")).Message);
        Assert.Contains("passPhraseB", Assert.Throws<InvalidOperationException>(() =>
            BuildSettings.Parse("""{"passPhraseA":"1c4d81c0be1172c903e8d4386884f592","salt":"fbce57582ef08742"}""")).Message);
        // All three proper fields are present here, so it is the extra name, different only in
        // case, that is refused.
        Assert.Contains("passphraseB", Assert.Throws<InvalidOperationException>(() =>
            BuildSettings.Parse("""{"passPhraseA":"1c4d81c0be1172c903e8d4386884f592","passPhraseB":"d0c52f0ac8b59a991957352292013e07","passphraseB":"x","salt":"fbce57582ef08742"}""")).Message);
    }

    [Fact]
    public void The_embedded_build_settings_pass_the_check_made_before_the_window_opens() =>
        Assert.Null(BuildSettings.Problem());

    [Fact]
    public void A_settings_file_with_a_missing_or_malformed_field_fails_the_build_naming_each_field()
    {
        // The tests run from a build output folder, so this climbs until it meets the solution
        // file and throws at the root of the drive.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Runaway.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("no repository root");
        string project = Path.Combine(dir, "src", "Runaway.Game", "Runaway.Game.csproj");
        string good = File.ReadAllText(Path.Combine(dir, "src", "Runaway.Game", "buildsettings.json"));
        string bad = Path.Combine(Path.GetTempPath(), $"buildsettings-{Guid.NewGuid():N}.json");
        // Makes three faults in a copy: the socialPostUrl line is dropped, the salt is cut from 16
        // digits to 8, and one https address becomes http. The replacements match exact text, so
        // if those entries change in buildsettings.json they must change here too, or the copy
        // stays valid in that field.
        File.WriteAllText(bad, string.Join("\n", good.Split('\n').Where(l => !l.Contains("\"socialPostUrl\"")))
            .Replace("\"salt\": \"fbce57582ef08742\"", "\"salt\": \"fbce5758\"", StringComparison.Ordinal)
            .Replace("https://store.example-runaway.dev/apps/twitter", "http://store.example-runaway.dev/apps/twitter", StringComparison.Ordinal));
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Runs only the checking target, with the property pointing it at the copy, so the
            // repository's own file is left alone.
            foreach (var a in new[] { "msbuild", project, "-t:CheckBuildSettings", $"-p:BuildSettingsFile={bad}", "-nologo", "-v:m" }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.NotEqual(0, p.ExitCode);
            foreach (var field in new[] { "salt", "twitterAppUrl", "socialPostUrl" })
                Assert.Contains($"buildsettings.json: {field} is missing or malformed", output);
            // A field that was left valid must not be named among the faults.
            Assert.DoesNotContain("passPhraseA is", output);
        }
        finally { File.Delete(bad); }
    }
}
