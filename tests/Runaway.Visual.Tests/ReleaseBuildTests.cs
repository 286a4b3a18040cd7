/*
 * Publishes the desktop project with its linux-x64 profile into a temporary folder, checks what
 * comes out, then starts the published program itself and follows it by log and picture to the
 * title and a clean exit.
 */
using Runaway.Game;

namespace Runaway.Visual.Tests;

public class ReleaseBuildTests
{
    /// <summary>
    /// Blue must be high while red stays low, so (100, 180, 230) counts and white fails on its red.
    /// </summary>
    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;

    [Fact]
    public void The_published_linux_build_starts_on_a_fresh_data_folder_and_draws_the_title()
    {
        var outDir = Directory.CreateTempSubdirectory("runaway-publish-").FullName;
        try
        {
            GameWindow.Run("dotnet", "publish", Path.Combine(GameWindow.RepoRoot, "src", "Runaway.Desktop"),
                "-p:PublishProfile=linux-x64", $"-p:PublishDir={outDir}/", "-nologo", "-v:q");
            string exe = Path.Combine(outDir, "Runaway");
            Assert.True(File.Exists(exe), "no single-file program");
            // One file: no loose assemblies or native libraries beside it.
            Assert.Empty(Directory.GetFiles(outDir, "*.dll").Concat(Directory.GetFiles(outDir, "*.so")));
            Assert.True(File.Exists(Path.Combine(outDir, "runaway.png")), "no icon");
            var entry = File.ReadAllText(Path.Combine(outDir, "runaway.desktop"));
            Assert.Contains("Exec=Runaway", entry);
            Assert.Contains("Icon=runaway", entry);
            // The version comes from the game code this test is built with, so the desktop entry
            // must carry the same one.
            Assert.Contains($"X-AppVersion={Config.GetVer()}", entry);

            using var game = new GameWindow(program: exe);
            game.WaitForWindow(60);
            game.WaitForLog("shown: title buttons", 0, 60);
            // The log line alone does not prove drawing, so the top fifth must also turn over 30%
            // sky within 10 seconds.
            var title = game.CaptureWhen(s => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3, 10, "title of the published build");
            title.Save(Path.Combine(GameWindow.ShotsDir, "release-linux-title.png"));
            Assert.True(title.ColourCount() > 20, "the title is drawn");
            Assert.Equal(0, game.Terminate());
            Assert.True(File.Exists(Path.Combine(game.DataDir, "prefs.db")), "the fresh data folder got its store");
        }
        finally
        {
            // An IOException here is swallowed so that a failed clean-up does not replace the
            // test's own result.
            try { Directory.Delete(outDir, true); } catch (IOException) { }
        }
    }
}
