/*
 * Picks the font file for a game language by asking the fc-match program first and looking for
 * well-known files after that. Find maps the language to a fontconfig tag and keeps one lazy
 * search per tag. Search tries that tag's patterns in order through FcMatch and accepts an answer
 * only if the file exists and its language list holds the tag. When none passes, the first
 * existing path from KnownFiles is taken, and null means no font was found.
 */
using System.Diagnostics;

namespace Runaway.Engine.Raylib;

/// <summary>A font face on disk: the file and the face's index inside a collection.</summary>
public readonly record struct FontChoice(string Path, int Index, string Family);

/// <summary>Finds a system font that covers a language: fontconfig on Linux, the usual folders elsewhere.</summary>
public static class FontLocator
{
    /// <summary>fontconfig's language tag for a game language.</summary>
    public static string FontconfigLang(string language) => language switch
    {
        "ko" => "ko",
        "zh" => "zh-cn",
        _ => "en",
    };

    /// <summary>Patterns tried in order: heavy, rounded or plain bold sans faces suit a bright casual game.</summary>
    static string[] Patterns(string lang) => lang == "en"
        ? ["Nunito:weight=black", "Fredoka:weight=bold", "Noto Sans:weight=black", "sans-serif:weight=heavy", "sans-serif:weight=bold", "sans-serif"]
        : [$"sans-serif:lang={lang}:weight=heavy", $"sans-serif:lang={lang}:weight=bold", $":lang={lang}"];

    /// <summary>
    /// Keyed by fontconfig tag, so languages that map to "en" share one entry. GetOrAdd may build a
    /// spare Lazy when threads race, but callers get the stored one, so fc-match runs for one of
    /// them while the others wait. A null result is kept too, and a font installed later is not
    /// noticed.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<FontChoice?>> s_found = new();

    /// <summary>The font for a language; asked once per language and process.</summary>
    public static FontChoice? Find(string language) =>
        s_found.GetOrAdd(FontconfigLang(language), l => new Lazy<FontChoice?>(() => Search(language))).Value;

    static FontChoice? Search(string language)
    {
        string lang = FontconfigLang(language);
        foreach (var pattern in Patterns(lang))
        {
            var found = FcMatch(pattern);
            // Null also covers a timeout, a failing exit code or an unusable answer; the remaining
            // patterns are then skipped, while a rejected font only moves on to the next pattern.
            if (found is null) break; // no fontconfig here
            var (choice, langs) = found.Value;
            if (!File.Exists(choice.Path)) continue;
            // fc-match always answers with its nearest font; take it only if it covers the language.
            if (langs.Split('|').Contains(lang)) return choice;
        }
        // Takes the game's own code ("zh"), not the tag ("zh-cn"). Coverage is not checked here,
        // and a collection gives its face 0.
        foreach (var path in KnownFiles(language))
            if (File.Exists(path)) return new FontChoice(path, 0, Path.GetFileNameWithoutExtension(path));
        return null;
    }

    static (FontChoice, string)? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            // One field per line, in the order the parsing below reads them: lines[0] path,
            // lines[1] face index, lines[2] family, lines[3] languages separated by "|".
            psi.ArgumentList.Add("%{file}\n%{index}\n%{family[0]}\n%{lang}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Read before waiting: a child blocked on a full pipe would never exit.
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            var lines = output.Split('\n');
            if (p.ExitCode != 0 || lines.Length < 4 || lines[0].Length == 0) return null;
            if (!int.TryParse(lines[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index)) index = 0;
            return (new FontChoice(lines[0], index, lines[2]), lines[3]);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when fc-match is not installed or cannot be run.
            return null;
        }
    }

    static IEnumerable<string> KnownFiles(string language)
    {
        if (OperatingSystem.IsWindows())
        {
            string dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            string[] names = language switch { "ko" => ["malgunbd.ttf", "malgun.ttf"], "zh" => ["msyhbd.ttc", "msyh.ttc", "simhei.ttf"], _ => ["seguibl.ttf", "arialbd.ttf"] };
            foreach (var n in names) yield return Path.Combine(dir, n);
        }
        else if (OperatingSystem.IsMacOS())
        {
            string[] names = language switch
            {
                "ko" => ["/System/Library/Fonts/AppleSDGothicNeo.ttc"],
                "zh" => ["/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/STHeiti Medium.ttc"],
                _ => ["/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"],
            };
            foreach (var n in names) yield return n;
        }
        else
        {
            string[] names = language switch
            {
                "ko" or "zh" => ["/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"],
                _ => ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"],
            };
            foreach (var n in names) yield return n;
        }
    }
}
