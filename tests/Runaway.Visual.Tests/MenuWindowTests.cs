/*
 * Steps the game through its menu screens frame by frame, saves screenshots, and checks some of
 * them for colour and some scene objects for state. The nested MenuGame owns a temporary save
 * folder and an engine built on the shared backend; a test seeds preferences through its callback,
 * drives the screens and takes shots with Save. The preferences are static, so only one MenuGame
 * may be alive at a time, and Dispose must run before the next is built.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// The menu screens in a real window inside the test process: the game is stepped frame by
/// frame and its screens are opened through their components, so each shot shows exactly the
/// moment wanted.
/// </summary>
[Collection(InProcessWindowsFirst.Name)]
public class MenuWindowTests
{
    static string ShotPath(string name) => Path.Combine(GameWindow.ShotsDir, "screen-" + name + ".png");

    sealed class MenuGame : IDisposable
    {
        readonly string _dir;
        readonly DataFolder _folder;
        readonly IPreferenceStore _store;
        public readonly RaylibBackend Backend;
        public readonly EngineHost Engine;
        public readonly string WindowId;

        public MenuGame(int language, Action? prepare = null)
        {
            // Checked before the folder is created: a constructor that throws gets no Dispose, so
            // nothing is left behind on disk.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException("visual tests need a display: run them under xvfb-run (see README)");
            _dir = Directory.CreateTempSubdirectory("runaway-menu-").FullName;
            _folder = new DataFolder(_dir);
            _store = _folder.OpenStore();
            SecurityPlayerPrefs.Init(_store);
            SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
            SecurityPlayerPrefs.SetInt(SaveKeys.Sound, 0);
            SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
            // Runs after Init, so the callback writes to this game's store, and before Build, so
            // the game starts with those values. It may also override the three defaults above.
            prepare?.Invoke();
            Backend = SharedWindow.Backend;
            // The window outlives this game, hence OwnsBackend = false; the fixed seed keeps
            // random choices the same from run to run.
            Engine = GameHost.Build(new SteadyFrames(Backend), _store, new GameHostOptions { RandomSeed = 7, OwnsBackend = false, AdsOff = true });
            for (int i = 0; i < 300 && Engine.Scene?.name != GameScenes.InGame; i++) Engine.Step();
            Step(10);
            // The world loads over the title's first frames; its buttons come when it is done.
            for (int i = 0; i < 600 && Engine.Scene!.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is { IsLoaded: false }; i++) Engine.Step();
            WindowId = SharedWindow.WindowId;
        }

        public Scene Scene => Engine.Scene!;
        public T Tagged<T>(string tag) where T : class => Scene.FindWithTag(tag)!.GetComponent<T>()!;
        public CScenesManager Scenes => Tagged<CScenesManager>(GameTags.GameEngine);
        public CGamePlayManager Gpm => Tagged<CGamePlayManager>(GameTags.GamePlay);
        public void Step(int n = 1) { for (int i = 0; i < n; i++) Engine.Step(); }

        public Shot Save(string name)
        {
            // Lets changes made just before the call reach the window before it is captured.
            Step(2);
            var path = ShotPath(name);
            Directory.CreateDirectory(GameWindow.ShotsDir);
            SharedWindow.Import(WindowId, path);
            return Shot.Load(path);
        }

        /// <summary>A short run in Normal mode that ends on a car; the result screen is left settled.</summary>
        public void RunToResult(int character, int endType)
        {
            CUserInfo.SetUsingCharacter(character);
            Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
            Step(5);
            Gpm.OnPressAccelerator();
            Step(150);
            Gpm.OnUpAccelerator();
            Step(30);
            // Raises a low score and keeps a higher one: 90 becomes 1234, 2000 stays 2000.
            Gpm.Run.m_nScore = Math.Max(Gpm.Run.m_nScore, 1234);
            // Only 1 leads to GameOver(1), with m_nAgainCnt cleared first; any other value ends
            // the run with GameOver(0).
            if (endType == 1) { Gpm.Run.m_nAgainCnt = 0; Gpm.GameOver(1); }
            else Gpm.GameOver(0);
            Step(80);
        }

        public void Dispose()
        {
            // The engine goes before the store it was built on, and the store before its folder.
            // The static preferences then get a memory store, so later code does not reach the
            // disposed one. A folder that cannot be deleted does not fail the test.
            Engine.Dispose();
            _store.Dispose();
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A pixel counts when its strongest and weakest channels differ by more than 60, and over 15%
    /// must count: (200, 120, 90) has a spread of 110 and passes, a grey (128, 128, 128) has 0.
    /// </summary>
    static bool Colourful(Shot s) => s.Share((r, g, b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60) > 0.15;

    [Fact]
    public void The_title_ready_mode_result_and_newspaper_screens_in_English()
    {
        using var game = new MenuGame(1, () =>
        {
            SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 40);
            SecurityPlayerPrefs.SetInt(SaveKeys.GameLevel, 1);
            SecurityPlayerPrefs.SetInt(SaveKeys.BestScore, 870);
            SecurityPlayerPrefs.SetInt(SaveKeys.TotalPlayCnt, 5);
            SecurityPlayerPrefs.SetInt(SaveKeys.GameOverTipStep, 1);
        });
        var title = game.Save("title");
        Assert.True(Colourful(title), "the title should be a bright picture");

        game.Tagged<CUIMainManager>(GameTags.UIMain).ShowExtraButton();
        game.Save("title-extra");
        game.Tagged<CUIMainManager>(GameTags.UIMain).HideExtraButton();

        var popups = game.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>();
        popups?.ShowModeSelector();
        var mode = game.Scene.Find("UIRoot/PopupMode")!;
        // Until the popup layer opens the panel itself, the shot opens it directly.
        if (!mode.activeSelf) mode.SetActive(true);
        game.Save("mode");
        popups?.HidePopup();
        // Closes the panel even when there was no popup manager to do it.
        mode.SetActive(false);

        game.Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        var ready = game.Scene.Find("UIReady")!.GetComponent<CUIReadyManager>()!;
        ready.ShowTodayCharacter();
        ready.OnClickStartGameItem(0);
        game.Step(8);
        Assert.True(ready.IsStartItem(0));
        game.Save("ready");

        game.RunToResult(3, 1);
        var result = game.Save("result");
        Assert.True(game.Scene.Find("UIRoot/UIGameOver/Buttons")!.activeSelf);
        Assert.True(Colourful(result));

        var over = game.Tagged<CUIGameOverManager>(GameTags.UIGameOver);
        Assert.NotNull(over.m_texFinish);
        over.OnClickShare(0);
        game.Step(3);
        game.Save("newspaper");
        // Nothing here closes the newspaper: it must hide itself within these 130 frames.
        game.Step(130);
        Assert.False(game.Scene.Find("UIRoot/UIGameOver/Newspaper")!.activeSelf);
    }

    [Theory]
    [InlineData(1, "en")]
    [InlineData(2, "ko")]
    [InlineData(4, "zh")]
    public void The_title_and_the_result_in_each_language(int code, string tag)
    {
        using var game = new MenuGame(code, () =>
        {
            SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 120);
            SecurityPlayerPrefs.SetInt(SaveKeys.GameLevel, 0);
            SecurityPlayerPrefs.SetInt(SaveKeys.GameOverTipStep, code == 1 ? 0 : 2);
        });
        Assert.True(Colourful(game.Save("title-" + tag)));
        game.RunToResult(8, 0);
        Assert.True(Colourful(game.Save("result-" + tag)));
    }
}
