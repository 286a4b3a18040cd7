/*
 * Checks decisions of the Raylib backend by handing every input in: monitor sizes, clipboard text,
 * font bytes, locale variables, command lines and the quality choice. The locale and quality
 * lookups are passed as delegates, so a test controls the answer and can tell what was asked for.
 * Font tests build a table directory with Face and embed it in a larger byte array. Only the
 * placement round trip touches the disk, in a temporary folder of its own, and no test leaves
 * state that another needs.
 */
using System.Buffers.Binary;
using System.Globalization;
using Runaway.Engine.Raylib;

namespace Runaway.Backend.Tests;

/// <summary>The backend's pieces that need no window.</summary>
public class BackendPartsTests
{
    /// <summary>
    /// Sizes are cut to whole pixels, not rounded: 768 * 0.9 = 691.2, the scale is 691.2 / 960 =
    /// 0.72, and 540 * 0.72 = 388.8 gives 388. The minimum wins over the monitor, so a 400-high
    /// screen still gets a window 480 high.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920, 540, 960)]    // fits: unchanged
    [InlineData(540, 960, 1366, 768, 388, 691)]     // a short monitor: 90 % of its height, 9:16 kept
    [InlineData(1080, 1920, 1920, 1080, 546, 972)]  // a remembered big window on a smaller monitor
    [InlineData(540, 960, 300, 400, 270, 480)]      // never below the minimum
    [InlineData(540, 960, 0, 0, 540, 960)]          // no monitor known
    public void Window_fits_the_monitor_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowPlacement.FitToMonitor(w, h, mw, mh, 0.9f, 270, 480));
    }

    [Theory]
    [InlineData("RUN1-MOM2-KID3", "RUN1-MOM2-KID3")]
    [InlineData("abc\r\ndef\t", "abcdef")]     // line breaks and tabs of a copied line are dropped
    [InlineData("쿠폰AB-12", "AB-12")]            // the field takes ASCII only, as typed keys
    [InlineData("", "")]
    public void A_paste_types_its_printable_ascii(string clipboard, string typed)
    {
        var input = new Runaway.Engine.InputState();
        RaylibBackend.AppendPaste(input, clipboard);
        Assert.Equal(typed, input.TypedText.ToString());
    }

    [Fact]
    public void Placement_survives_a_round_trip_and_a_broken_file_means_the_default()
    {
        string dir = Path.Combine(Path.GetTempPath(), "runaway-placement-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "sub", "window.json");
        try
        {
            Assert.Null(WindowPlacement.Load(file));
            // Neither the folder nor its "sub" exists yet, so Save has to create the whole path.
            new WindowPlacement(12, 34, 540, 960).Save(file);
            Assert.Equal(new WindowPlacement(12, 34, 540, 960), WindowPlacement.Load(file));
            File.WriteAllText(file, "{ not json");
            Assert.Null(WindowPlacement.Load(file));
            // Well-formed JSON is not enough: a zero width is refused like a broken file.
            File.WriteAllText(file, """{"X":1,"Y":2,"Width":0,"Height":960}""");
            Assert.Null(WindowPlacement.Load(file));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// At x = -500 the 540-wide window ends at 40, and at x = 1900 only 20 pixels are on the
    /// monitor; both slivers count as not visible.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(-500, 100, false)]   // off the left edge
    [InlineData(100, 2000, false)]   // below the monitor
    [InlineData(1900, 100, false)]   // only a sliver shows on the right
    public void Remembered_position_is_kept_only_when_the_title_bar_shows(int x, int y, bool visible)
    {
        Assert.Equal(visible, WindowPlacement.TitleVisible(x, y, 540, 0, 0, 1920, 1080));
    }

    /// <summary>
    /// Builds a 12-byte header and one 16-byte record per table, with the tag at 0 and the offset
    /// at 8 in each record. Checksum and length stay zero.
    /// </summary>
    static byte[] Face(uint version, params (string Tag, uint Offset)[] tables)
    {
        var b = new byte[12 + 16 * tables.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, version);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(b, 12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 16 * i + 8), tables[i].Offset);
        }
        return b;
    }

    [Fact]
    public void Collection_face_is_moved_to_the_front_with_absolute_offsets_intact()
    {
        // ttcf header with two faces, their directories, then the table data.
        var face0 = Face(0x00010000, ("cmap", 200), ("glyf", 220));
        var face1 = Face(0x4F54544F, ("cmap", 240), ("CFF ", 260), ("head", 280));
        var file = new byte[300];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12), 20);
        // The collection header takes 12 + 2 * 4 = 20 bytes and face0 12 + 2 * 16 = 44, so face1
        // starts at 64. Its 60 bytes fit at the front without reaching its first table at 240.
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(16), 20 + (uint)face0.Length);
        face0.CopyTo(file, 20);
        face1.CopyTo(file, 20 + face0.Length);
        file[260] = 0xAB;

        var single = FontFile.SingleFace(file, 1);
        Assert.Equal(face1, single.AsSpan(0, face1.Length).ToArray());
        Assert.Equal(file.Length, single.Length);
        Assert.Equal(0xAB, single[260]);
        // An in-place move would have put face1's first byte, 0x4F, here.
        Assert.Equal(0x74, file[0]); // the original is untouched

        // A plain font comes back as the same array, not a copy.
        var plain = Face(0x00010000, ("cmap", 100));
        Assert.Same(plain, FontFile.SingleFace(plain, 0));
        Assert.Throws<InvalidDataException>(() => FontFile.SingleFace(file, 2));
    }

    /// <summary>
    /// The directory is 44 bytes long, so moving it to the front would overwrite the table at
    /// offset 16.
    /// </summary>
    [Fact]
    public void Collection_whose_tables_sit_under_the_moved_directory_is_refused()
    {
        var face = Face(0x00010000, ("cmap", 16), ("glyf", 200));
        var file = new byte[240];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12), 16);
        face.CopyTo(file, 16);
        Assert.Throws<InvalidDataException>(() => FontFile.SingleFace(file, 0));
    }

    [Theory]
    [InlineData("ko_KR.UTF-8", null, null, "ko")]
    [InlineData(null, "zh_CN.UTF-8", "en_US.UTF-8", "zh")]
    [InlineData("C", null, "ko_KR", "ko")]            // C says nothing: the next variable decides
    [InlineData(null, null, "POSIX", "fr")]            // nothing set: the UI culture
    [InlineData("", "", "en_GB@euro", "en")]
    [InlineData(null, null, "fil_PH", "fil")]
    public void System_language_comes_from_the_locale_variables_in_order(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // The dictionary throws for any other name, so only these three variables may be read.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, RaylibPlatform.LanguageFrom(n => env[n], CultureInfo.GetCultureInfo("fr-FR")));
    }

    [Theory]
    [InlineData("https://example.com/page?x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    public void Only_web_addresses_are_opened(string url, bool ok) => Assert.Equal(ok, RaylibPlatform.IsWebAddress(url));
}

public class RelaunchTests
{
    /// <summary>
    /// Under the dotnet host the dll path must stay as the first argument, or the host has nothing
    /// to run. The game's own executable already implies it, so there it is dropped and only the
    /// user's arguments remain.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/dotnet", new[] { "/g/Runaway.dll", "--x" }, "/usr/bin/dotnet", new[] { "/g/Runaway.dll", "--x" })]
    [InlineData(@"C:\dotnet\dotnet.exe", new[] { @"C:\g\Runaway.dll" }, @"C:\dotnet\dotnet.exe", new[] { @"C:\g\Runaway.dll" })]
    [InlineData("/g/Runaway", new[] { "/g/Runaway.dll", "--x", "y" }, "/g/Runaway", new[] { "--x", "y" })]
    [InlineData("/g/Runaway", new[] { "/g/Runaway.dll" }, "/g/Runaway", new string[0])]
    public void The_game_starts_again_with_the_same_program_and_arguments(string process, string[] commandLine, string file, string[] args)
    {
        var (f, a) = Runaway.Engine.Raylib.Relaunch.Command(process, commandLine);
        Assert.Equal(file, f);
        Assert.Equal(args, a);
    }

    [Theory]
    [InlineData(true, false, true, true, true)]     // hardware, quality normal: on
    [InlineData(true, false, false, true, false)]   // hardware, quality low: off
    [InlineData(true, true, true, false, false)]    // software GL: off, and the store is not waited for
    [InlineData(false, false, true, false, false)]  // turned off by the host: never asked
    public void Multisampling_follows_the_quality_choice_only_on_hardware_GL(bool allowed, bool software, bool wanted, bool asked, bool on)
    {
        // Records whether the callback ran, since the result alone cannot tell "not asked" from
        // "asked and declined".
        bool wasAsked = false;
        bool result = RaylibBackend.ChooseMultisampling(allowed, software, () => { wasAsked = true; return wanted; });
        Assert.Equal((on, asked), (result, wasAsked));
    }
}
