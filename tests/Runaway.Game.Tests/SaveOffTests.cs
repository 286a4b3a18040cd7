/*
 * Checks the two signs on the title that tell the player saving is off: a notice that goes away
 * after a while and a mark that stays. SwitchableStore lets a test change the reported reason
 * between frames, and the game picks up the change in the next step. GameFixture brings the game
 * to its title, with a first launch putting the intro in front of it.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class SaveOffTests
{
    /// <summary>A store whose saving can be turned off and on, as a disk fills and empties.</summary>
    sealed class SwitchableStore : IPreferenceStore
    {
        readonly MemoryPreferenceStore _inner = new();
        /// <summary>
        /// Null means that saving works; any text is the reason it does not. SavingOff reads it on
        /// each call, so a change counts at once.
        /// </summary>
        public string? Off;
        public string GetString(string key) => _inner.GetString(key);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public int Count => _inner.Count;
        public string? SavingOff => Off;
        public void Dispose() { }
    }

    static bool Active(GameFixture g, string path) => g.Object(path).activeInHierarchy;

    [Fact]
    public void While_saving_is_off_the_title_says_so_for_a_while_and_a_mark_stays_until_saving_works_again()
    {
        var store = new SwitchableStore { Off = "the disk is full" };
        using var g = new GameFixture(store);
        g.StartToTitle();
        Assert.True(Active(g, "UIRoot/SaveOff/Mark"));
        Assert.True(Active(g, "UIRoot/SaveOff/Notice"));
        Assert.Equal(CLanguageManager.GetLanguage("SaveOffNotice"), g.Object("UIRoot/SaveOff/Notice/Label").GetComponent<UILabel>()!.text);
        Assert.Equal(CLanguageManager.GetLanguage("SaveOffMark"), g.Object("UIRoot/SaveOff/Mark/Label").GetComponent<UILabel>()!.text);

        // Nine seconds at 60 frames each, longer than the notice stays up.
        g.Step(60 * 9);
        Assert.False(Active(g, "UIRoot/SaveOff/Notice"));
        Assert.True(Active(g, "UIRoot/SaveOff/Mark"));

        store.Off = null;
        g.Step();
        Assert.False(Active(g, "UIRoot/SaveOff/Mark"));

        // Off again later: the mark comes back, and the notice with the next title.
        store.Off = "the disk is full";
        g.Step();
        Assert.True(Active(g, "UIRoot/SaveOff/Mark"));
        // The game is still on its title, so the notice returns in the same step as the mark.
        Assert.True(Active(g, "UIRoot/SaveOff/Notice"));
    }

    [Fact]
    public void On_a_first_launch_the_notice_waits_for_the_intro_instead_of_covering_it()
    {
        var store = new SwitchableStore { Off = "the disk is full" };
        using var g = new GameFixture(store, firstLaunch: true);
        g.StartToTitle();
        var cartoon = g.Scene.FindWithTag(GameTags.UICartoon)!.GetComponent<CUICartoonManager>()!;
        Assert.True(cartoon.IsPlaying);
        Assert.True(Active(g, "UIRoot/SaveOff/Mark"));
        Assert.False(Active(g, "UIRoot/SaveOff/Notice"));

        // The limit of 3600 frames makes an intro that never ends fail the next check instead of
        // hanging the test.
        for (int i = 0; i < 3600 && cartoon.IsPlaying; i++) g.Step();
        Assert.False(cartoon.IsPlaying);
        g.Step();
        Assert.True(Active(g, "UIRoot/SaveOff/Notice"));
    }

    [Fact]
    public void A_store_that_saves_shows_neither()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        g.Step(5);
        Assert.False(Active(g, "UIRoot/SaveOff/Mark"));
        Assert.False(Active(g, "UIRoot/SaveOff/Notice"));
    }
}
