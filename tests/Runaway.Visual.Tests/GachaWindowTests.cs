/*
 * Runs the game inside the test process on the shared window and plays two draws, once per
 * language. The test steps the engine itself, so the game moves on only between pictures and each
 * popup is caught a known number of frames after its click. The first draw yields the closed,
 * shaking and revealed pictures; unlocking everyone then makes the second a duplicate, which opens
 * the level-up. Pictures are judged by the share of pixels in a colour range, so the same checks
 * serve all three languages.
 */
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The draw and level-up popups in the real window, in each language: the closed box,
/// the shake, a new character revealed, and the level-up choices with both luck badges.</summary>
[Collection(InProcessWindowsFirst.Name)]
public class GachaWindowTests
{
    const string WindowTitle = SharedWindow.Title;

    static bool Dim(byte r, byte g, byte b) => r < 100 && g < 100 && b < 130;
    // The gift box's pink paper and the light's gold.
    static bool Pink(byte r, byte g, byte b) => r > 220 && g < 130 && b > 100 && b < 180;
    static bool Gold(byte r, byte g, byte b) => r > 230 && g > 190 && b < 150;

    /// <summary>A seed whose next three rolls give the tiers very lucky, lucky, plain.</summary>
    static ulong SeedForBadges()
    {
        // Tries seeds upward from 1 and returns the first that fits. The search leaves the global
        // generator three rolls on, so the caller must seed it again before using the result.
        for (ulong s = 1; ; s++)
        {
            Rand.Seed(s);
            // The rolls run left to right and stop at the first wrong tier; reseeding for the next
            // candidate clears whatever was consumed.
            if (CUIPopupLevelUp.LuckTier(Rand.Range(0, 100)) == 2 && CUIPopupLevelUp.LuckTier(Rand.Range(0, 100)) == 1
                && CUIPopupLevelUp.LuckTier(Rand.Range(0, 100)) == 0) return s;
        }
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    [InlineData(4, "-zh")]
    public void The_draw_shows_the_box_the_character_and_the_level_up_choices(int language, string suffix)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("visual tests need a display: run them under xvfb-run (see README)");
        using var store = new MemoryPreferenceStore();
        // The store must be in place before the values are written, and the values before the game
        // is built, so that it starts in this language.
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
        var backend = SharedWindow.Backend;
        // The backend is shared with the other cases, so the engine must not own it.
        using var engine = GameHost.Build(backend, store, new GameHostOptions { RethrowExceptions = true, RandomSeed = 7, OwnsBackend = false, AdsOff = true });
        for (int i = 0; i < 600 && engine.Scene?.name != GameScenes.InGame; i++) engine.Step();
        Assert.Equal(GameScenes.InGame, engine.Scene!.name);
        for (int i = 0; i < 30; i++) engine.Step();
        // The world loads over the title's first frames; its buttons come when it is done.
        for (int i = 0; i < 600 && engine.Scene!.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is { IsLoaded: false }; i++) engine.Step();
        var scene = engine.Scene!;
        var popups = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        var gacha = scene.FindWithTag(GameTags.UIPopupGacha)!.GetComponent<CUIPopupGacha>()!;
        var levelUp = scene.FindWithTag(GameTags.UIPopupLevelUp)!.GetComponent<CUIPopupLevelUp>()!;
        string window = SharedWindow.WindowId;

        // Steps the game the given number of frames, then captures it standing still; the suffix
        // keeps each language's pictures apart.
        Shot Take(string name, int frames)
        {
            for (int i = 0; i < frames; i++) engine.Step();
            var tmp = Path.Combine(Path.GetTempPath(), $"runaway-gacha-{Guid.NewGuid():N}.png");
            SharedWindow.Import(window, tmp);
            var shot = Shot.Load(tmp);
            shot.Save(Path.Combine(GameWindow.ShotsDir, $"popup-{name}{suffix}.png"));
            return shot;
        }

        // Enough for both draws.
        CSystemConfig.SetCoin(450);
        popups.ShowGacha();
        var closed = Take("gacha", 30);
        gacha.OnClickGacha();
        var shaking = Take("gacha-shake", 20);
        var revealed = Take("gacha-new", 200);
        // 220 frames after the click the first draw must be over, or the next click would not
        // start a second one.
        Assert.False(gacha.IsDrawing);

        // Everyone owned: the next draw is a duplicate and opens the level-up.
        for (int i = 1; i < 25; i++) CCharactersInfo.SetCharacterStateInfoLock(i, false);
        gacha.OnClickGacha();
        for (int i = 0; i < 200 && !levelUp.gameObject.activeSelf; i++) engine.Step();
        Assert.True(levelUp.gameObject.activeSelf, "a duplicate opens the level-up popup");
        ulong seed = SeedForBadges();
        Rand.Seed(seed);
        // Showing the popup again for the same character makes its luck rolls come from the chosen
        // seed.
        levelUp.Show(levelUp.m_nIndex);
        var choices = Take("levelup", 30);

        foreach (var (shot, what) in new[] { (closed, "closed box"), (shaking, "shaking box"), (revealed, "revealed"), (choices, "level-up") })
        {
            Assert.True(shot.Share(Dim, 0, 0, shot.Width, shot.Height / 20) > 0.9, what + ": the screen above the panel is dimmed");
            Assert.True(shot.ColourCount() > 20, what + ": the panel is drawn");
        }
        Assert.True(closed.Share(Pink) > 0.01, "the gift box shows");
        Assert.True(shaking.Share(Gold) > 0.01, "the light behind the box shows while it shakes");
        // Compares the same middle band in both pictures, since other pink may remain after the
        // box has gone.
        Assert.True(revealed.Share(Pink, 0, revealed.Height / 4, revealed.Width, revealed.Height * 5 / 8) < closed.Share(Pink, 0, closed.Height / 4, closed.Width, closed.Height * 5 / 8),
            "the box has flown away at the reveal");
    }
}
