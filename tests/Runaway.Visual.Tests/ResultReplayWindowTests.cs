using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>
/// A first run to its result and back, in the real window, in each language: the hint while the
/// runner waits after a spare life, the new best on the result, the best watched again and
/// paused, the result it goes back to with its gift, and the pause of the next run.
/// </summary>
[Collection(InProcessWindowsFirst.Name)]
public class ResultReplayWindowTests
{
    static bool Overlap(RectF a, RectF b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Theory]
    [InlineData(CLanguageManager.LANGUAGE_ENGLISH, "en")]
    [InlineData(CLanguageManager.LANGUAGE_KOREAN, "ko")]
    [InlineData(CLanguageManager.LANGUAGE_CHINESE, "zh")]
    public void A_first_run_its_new_best_the_replay_paused_and_the_result_it_returns_to(int language, string lang)
    {
        using var store = SharedWindow.Store(language);
        using var engine = SharedWindow.StartGame(store);
        var scene = engine.Scene!;
        T Tagged<T>(string tag) where T : class => scene.FindWithTag(tag)!.GetComponent<T>()!;
        GameObject O(string path) => scene.Find(path)!;
        var gpm = Tagged<CGamePlayManager>(GameTags.GamePlay);
        var scenes = Tagged<CScenesManager>(GameTags.GameEngine);
        var inGame = Tagged<CUIInGameManager>(GameTags.UIInGame);
        var result = Tagged<CUIGameOverManager>(GameTags.UIGameOver);
        var replay = scene.Find("Replay")!.GetComponent<CReplayManager>()!;
        void Until(Func<bool> done, int frames, string what)
        {
            for (int i = 0; i < frames && !done(); i++) engine.Step();
            Assert.True(done(), what);
        }
        void Step(int n) { for (int i = 0; i < n; i++) engine.Step(); }
        Shot Take(string name) => SharedWindow.Take(engine, 3, $"result-{name}-{lang}.png");

        // Character 3 has a spare life: held on, the first car costs it and the runner waits.
        CUserInfo.SetGameLevel(GameLevel.Normal);
        CUserInfo.SetUsingCharacter(3);
        scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        Step(2);
        // Held on: pressed again whenever the window's input counts it as let go.
        bool Hold()
        {
            engine.Step();
            if (CSystemConfig.stateGame == CSystemConfig.STATE.PLAY && !gpm.IsWaitAgain() && gpm.Run.nState is 0 or 3) gpm.OnPressAccelerator();
            return gpm.IsWaitAgain() || CSystemConfig.stateGame == CSystemConfig.STATE.GAMEOVER;
        }
        gpm.OnPressAccelerator();
        for (int i = 0; i < 60 * 90 && !Hold(); i++) { }
        Assert.True(gpm.IsWaitAgain(), $"the run ended without using its spare life: end {CRunInfo.GetGameOverType()}");
        var hint = O("UIRoot/UICommonInGame/Tip/Bubble");
        Take("life-wait-hint");
        Assert.True(hint.activeInHierarchy, "no hint while the runner waits for a press");
        gpm.OnUpAccelerator();
        gpm.OnPressAccelerator();
        Assert.False(hint.activeInHierarchy);
        for (int i = 0; i < 60 * 120 && CSystemConfig.stateGame != CSystemConfig.STATE.GAMEOVER; i++) Hold();
        Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);

        // The first run is a new best: its ribbon pops in over the score.
        var buttons = O("UIRoot/UIGameOver/Buttons");
        Until(() => buttons.activeInHierarchy, 300, "the result never filled in");
        Step(40);
        Take("new-best");
        Assert.True(result.IsNewBest && O("UIRoot/UIGameOver/Score/NewBest").activeInHierarchy);
        string Caption() => O("UIRoot/UIGameOver/Buttons/BtnAds/Label").GetComponent<UILabel>()!.text;
        string gift = Caption(), score = O("UIRoot/UIGameOver/Score").GetComponent<UILabel>()!.text;
        int plays = CSystemConfig.GetTotlaPlayCnt();

        // Watched again and paused: the replay's banner keeps clear of the resume button.
        Until(() => O("UIRoot/UIGameOver/Buttons/BtnWatchBest").activeInHierarchy, 60, "no watch best");
        replay.OnClickWatchBest();
        Until(() => CSystemConfig.stateGame == CSystemConfig.STATE.PLAY, 300, "the replay never started");
        Step(60);
        inGame.OnClickPause();
        var paused = Take("replay-paused");
        RectF Drawn(string path) => O(path).GetComponent<UIWidget>()!.drawnRect;
        var resume = Drawn("UIRoot/UIInGame/Play/BtnPlay");
        var pauseTitle = Drawn("UIRoot/UIInGame/Play/Title");
        foreach (var banner in new[] { Drawn("UIRoot/UIReplay/Title"), Drawn("UIRoot/UIReplay/Title/Label") })
        {
            Assert.False(Overlap(banner, resume), $"the replay's banner {banner} covers the resume button {resume}");
            Assert.False(Overlap(banner, pauseTitle), $"the replay's banner {banner} covers the pause title {pauseTitle}");
        }
        Assert.True(paused.ColourCount() > 20);

        // Home from the replay: the result as it was, its free gift still there to take.
        inGame.OnClickPlay();
        replay.StopReplay();
        Until(() => CSystemConfig.stateGame == CSystemConfig.STATE.GAMEOVER && buttons.activeInHierarchy, 10, "not back on the result");
        Step(20);
        Take("after-replay");
        Assert.Equal((gift, score, plays), (Caption(), O("UIRoot/UIGameOver/Score").GetComponent<UILabel>()!.text, CSystemConfig.GetTotlaPlayCnt()));
        Assert.False(CUserInfo.IsFreeGift());
        Assert.True(O("UIRoot/UIGameOver/Buttons/BtnRetry").activeInHierarchy && O("UIRoot/UIGameOver/Buttons/BtnAds").activeInHierarchy);

        // The next run paused: its title clear of the score and the best above it.
        scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        Step(2);
        gpm.OnPressAccelerator();
        for (int i = 0; i < 90; i++) Hold(); // the camera settles behind the runner
        inGame.OnClickPause();
        Take("pause");
        pauseTitle = Drawn("UIRoot/UIInGame/Play/Title");
        foreach (var label in new[] { "UIRoot/UIInGame/Best", "UIRoot/UIInGame/BestTitle", "UIRoot/UIInGame/Score" })
            Assert.False(Overlap(pauseTitle, Drawn(label)), $"the pause title {pauseTitle} covers {label} {Drawn(label)}");
        Assert.False(Overlap(pauseTitle, Drawn("UIRoot/UIInGame/Play/BtnPlay")));
        inGame.OnClickPlay();
    }
}
