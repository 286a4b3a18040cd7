/*
 * Checks that values saved together are kept or lost as one when the process dies. DyingStore cuts
 * off the writes after a chosen number, its Copy is opened as a new launch, and the test compares
 * the coins with what they paid for. The group is first written as one entry under PendingSaves,
 * then as separate values, and the entry is cleared last; a launch that finds the entry finishes
 * the job. So from the first write on the whole group must survive, and before it none may.
 * SecurityPlayerPrefs works on one static store, so Init decides which store later calls read. The
 * last test does the same with a real process and a folder on disk.
 */
using System.Diagnostics;
using System.Reflection;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Game.Tests;

/// <summary>
/// Values saved together (coins and what they bought) survive a process killed at any write:
/// all of them or none. A killed process is a store that stops taking writes at a chosen one;
/// the fresh load is a new game on what the store kept.
/// </summary>
public class SaveGroupTests : FreshGame
{
    /// <summary>Takes writes until its budget runs out, then drops them, as a killed process would.</summary>
    sealed class DyingStore : IPreferenceStore
    {
        public readonly MemoryPreferenceStore Disk = new();
        /// <summary>
        /// Null means no limit; 0 drops every further write.
        /// </summary>
        public int? WritesLeft;
        /// <summary>
        /// Counts attempts, dropped ones included, which lets a test measure how many writes an
        /// action makes.
        /// </summary>
        public int Writes;
        public string GetString(string key) => Disk.GetString(key);
        public void SetString(string key, string value)
        {
            Writes++;
            // With WritesLeft at 2, two calls reach Disk and the third returns here. The caller
            // gets no error, as the code of a dead process would not notice either.
            if (WritesLeft is int n) { if (n <= 0) return; WritesLeft = n - 1; }
            Disk.SetString(key, value);
        }
        public bool HasKey(string key) => Disk.HasKey(key);
        public void DeleteAll() => Disk.DeleteAll();
        public int Count => Disk.Count;
        public string? SavingOff => null;
        public void Dispose() { }

        /// <summary>What a fresh launch finds.</summary>
        public MemoryPreferenceStore Copy()
        {
            // A separate store without a budget: the new launch can write freely and leaves the
            // dead one as it was.
            var m = new MemoryPreferenceStore();
            foreach (var (k, v) in Disk.Entries) m.SetString(k, v);
            return m;
        }
    }

    [Fact]
    public void A_group_reaches_the_store_only_when_it_ends_and_reads_its_own_values_meanwhile()
    {
        SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 500);
        string before = Raw(SaveKeys.Coin);
        using (SecurityPlayerPrefs.Together())
        {
            SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 400);
            // The inner scope closes at the end of this statement while the outer one is still
            // open, so the lock must not reach the store yet.
            using (SecurityPlayerPrefs.Together()) SecurityPlayerPrefs.SetInt(SaveKeys.CharacterLock(4), 0);
            SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 300);
            Assert.Equal(300, SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0));
            // GetInt already sees 300 from the open group, while the stored text is still that of
            // 500.
            Assert.Equal(before, Raw(SaveKeys.Coin));
            Assert.False(Store.HasKey(SecurityPlayerPrefs.StoredKey(SaveKeys.CharacterLock(4)))); // the inner scope saved nothing yet
        }
        Assert.Equal(300, SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0));
        Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.CharacterLock(4), 1));
        // An empty entry means that no group is left to finish.
        Assert.Equal("", SecurityPlayerPrefs.GetString(SaveKeys.PendingSaves, ""));
    }

    static int ReadFrom(IPreferenceStore store, string name)
    {
        // Init is what a launch does: it finishes or drops a pending group before the value is
        // read. The default of -1 tells a missing value from a saved 0.
        SecurityPlayerPrefs.Init(store);
        return SecurityPlayerPrefs.GetInt(name, -1);
    }

    [Theory]
    [InlineData(0, false)] // killed before the group was written: nothing of it
    [InlineData(1, true)]  // only the group entry: the launch finishes it
    [InlineData(2, true)]  // part of the values: likewise
    [InlineData(4, true)]  // every value, the entry not yet cleared
    public void A_group_cut_short_is_finished_by_the_next_launch(int writes, bool kept)
    {
        var store = new DyingStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 500);
        // Set after the 500 is stored, so the budget is spent on the group's writes alone.
        store.WritesLeft = writes;
        using (SecurityPlayerPrefs.Together())
        {
            SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 400);
            SecurityPlayerPrefs.SetInt(SaveKeys.CharacterLock(4), 0);
        }
        var next = store.Copy();
        Assert.Equal(kept ? 400 : 500, ReadFrom(next, SaveKeys.Coin));
        // Reads from the store that ReadFrom has just opened, so it must come after that call. A
        // lost group leaves no lock value at all, hence -1.
        Assert.Equal(kept ? 0 : -1, SecurityPlayerPrefs.GetInt(SaveKeys.CharacterLock(4), -1));
        Assert.Equal("", SecurityPlayerPrefs.GetString(SaveKeys.PendingSaves, ""));
    }

    /// <summary>
    /// Text that does not parse, arrays where an object is expected, and an object that is still
    /// not a valid group. The launch must clear each and leave the coins at 70.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[\"Coin\"]")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Coin\": \"5\"}")]
    public void A_damaged_group_entry_is_dropped_at_launch(string entry)
    {
        SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 70);
        SecurityPlayerPrefs.SetString(SaveKeys.PendingSaves, entry);
        // Opening the same store again plays the part of the next launch.
        SecurityPlayerPrefs.Init(Store);
        Assert.Equal(70, SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0));
        Assert.Equal("", SecurityPlayerPrefs.GetString(SaveKeys.PendingSaves, ""));
    }

    /// <summary>A game on the store at its title with the draw popup open and coins to spend.</summary>
    static (GameFixture g, CUIPopupGacha gacha) DrawReady(DyingStore store, int coins)
    {
        var g = new GameFixture(store);
        g.StartToTitle();
        // Saved while the store still takes writes, so the balance is on Disk before a test sets
        // WritesLeft. The caller disposes the returned fixture.
        CSystemConfig.SetCoin(coins);
        g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!.ShowGacha();
        g.Step();
        return (g, g.Scene.FindWithTag(GameTags.UIPopupGacha)!.GetComponent<CUIPopupGacha>()!);
    }

    /// <summary>Loads the store as a new launch and returns coins, unlocked characters and total draws.</summary>
    static (int coins, int unlocked, int draws) Relaunch(DyingStore store)
    {
        using var g = new GameFixture(store.Copy());
        g.StartToTitle();
        // The counts cover characters 1 to 24; character 0 is left out. They are taken while the
        // fixture is still open.
        return (CSystemConfig.GetCoin(),
            Enumerable.Range(1, 24).Count(i => !CCharactersInfo.GetCharacterStateInfoLock(i)),
            Enumerable.Range(1, 24).Sum(CCharactersInfo.GetGetCharacterCnt));
    }

    [Fact]
    public void A_draw_killed_at_any_write_keeps_the_coins_and_the_character_together()
    {
        // A first draw without a limit counts its writes, so the loop below can cut at each of
        // them, from 0 (nothing saved) to the full number.
        int writesOfADraw;
        {
            var store = new DyingStore();
            var (g, gacha) = DrawReady(store, 250);
            int before = store.Writes;
            gacha.OnClickGacha();
            writesOfADraw = store.Writes - before;
            g.Dispose();
        }
        // Fewer than three writes would leave too few places to cut for the loop to prove much.
        Assert.InRange(writesOfADraw, 3, 10);

        for (int cut = 0; cut <= writesOfADraw; cut++)
        {
            var store = new DyingStore();
            var (g, gacha) = DrawReady(store, 250);
            store.WritesLeft = cut;
            gacha.OnClickGacha();
            g.Step(40); // the box shakes on in a process that is already dead
            g.Dispose();
            var (coins, unlocked, draws) = Relaunch(store);
            // A draw costs 100, so 250 becomes 150. The coins tell which outcome this is, and the
            // character and the draw count must agree with it.
            bool drawn = coins == 150;
            Assert.True(drawn || coins == 250, $"cut at write {cut}: {coins} coins");
            Assert.Equal(drawn ? 1 : 0, unlocked);
            Assert.Equal(drawn ? 1 : 0, draws);
            if (cut >= 1) Assert.True(drawn, $"cut at write {cut}: the group entry was written, so the draw stands");
        }
    }

    [Fact]
    public void A_draw_killed_while_the_box_shakes_is_kept_whole_by_the_next_launch()
    {
        var store = new DyingStore();
        var (g, gacha) = DrawReady(store, 100);
        gacha.OnClickGacha();
        g.Step(30);
        // The box is still shaking, so the result has not been shown yet; the draw must be saved
        // at the click and not at the end of the animation.
        Assert.True(gacha.IsDrawing);
        int n = gacha.m_nCharacterIdx;
        // Nothing from here on reaches Disk, not even what closing the game might write.
        store.WritesLeft = 0;
        g.Dispose();
        var (coins, unlocked, draws) = Relaunch(store);
        Assert.Equal((0, 1, 1), (coins, unlocked, draws));
        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(n));
    }

    [Fact]
    public void A_level_up_killed_at_any_write_pays_the_coins_only_with_the_level_up()
    {
        for (int cut = 0; cut <= 8; cut++)
        {
            var store = new DyingStore();
            // Starting from 0 coins, any balance found later comes from the level-up.
            var (g, _) = DrawReady(store, 0);
            g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!.ShowLevelUp(6);
            var levelUp = g.Scene.FindWithTag(GameTags.UIPopupLevelUp)!.GetComponent<CUIPopupLevelUp>()!;
            // Fixes the type of option 2, so the click has one known result: 80 coins and 80 on
            // stat 2 of character 6.
            levelUp.m_nType[2] = 1;
            store.WritesLeft = cut;
            levelUp.OnClickLevelUp(2);
            g.Dispose();
            using var next = new GameFixture(store.Copy());
            next.StartToTitle();
            // Either 80 coins with one level-up and its stat, or none of the three.
            bool paid = CSystemConfig.GetCoin() == 80;
            Assert.True(paid || CSystemConfig.GetCoin() == 0, $"cut at write {cut}");
            Assert.Equal(paid ? 1 : 0, CCharactersInfo.GetCharacterLevelUpCnt(6));
            Assert.Equal(paid ? 80 : 0, CCharactersInfo.GetLevelUpStats(6, 2));
        }
    }

    [Fact]
    public void An_unlock_on_the_upgrade_screen_killed_at_any_write_keeps_the_coins_and_the_character_together()
    {
        for (int cut = 0; cut <= 4; cut++)
        {
            var store = new DyingStore();
            var g = new GameFixture(store);
            g.StartToTitle();
            CSystemConfig.SetCoin(5000);
            var popups = g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
            popups.ShowUpgrade();
            g.Step();
            var upgrade = g.Scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!;
            upgrade.OnClickNextPage(); // character 1, locked
            g.Step(30);
            store.WritesLeft = cut;
            upgrade.OnClickUnlock();
            g.Dispose();
            var (coins, unlocked, _) = Relaunch(store);
            // The price is not spelled out: either the 5000 are untouched and nothing is unlocked,
            // or some coins are gone and one character is open.
            Assert.True(coins == 5000 ? unlocked == 0 : coins < 5000 && unlocked == 1, $"cut at write {cut}: {coins} coins, {unlocked} unlocked");
            if (cut >= 1) Assert.Equal(1, unlocked);
        }
    }

    [Fact]
    public void A_process_killed_while_the_box_shakes_leaves_the_draw_whole_on_disk()
    {
        // The build records the probe's path in this assembly's metadata; Single throws if the
        // entry is missing or doubled.
        string probe = typeof(SaveGroupTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "DrawProbeDll").Value!;
        Assert.True(File.Exists(probe), $"draw probe not built at {probe}");
        string dir = Directory.CreateTempSubdirectory("runaway-draw-kill-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The probe gets the save folder and a starting balance of 130 coins.
            foreach (var a in new[] { probe, dir, "130" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            // Stderr is drained in the background while ReadToEnd waits on stdout. Otherwise a
            // full stderr pipe could block the probe and hang both. The callbacks run on other
            // threads, hence the lock.
            p.BeginErrorReadLine();
            string stdout = p.StandardOutput.ReadToEnd().Trim();
            Assert.True(p.WaitForExit(120_000));
            lock (stderr) Assert.True(stdout.StartsWith("drawing ", StringComparison.Ordinal), stdout + "\n" + stderr);
            if (!OperatingSystem.IsWindows()) Assert.Equal(128 + 9, p.ExitCode); // SIGKILL, not a clean exit
            // The probe prints "drawing " and the number of the character it drew before it dies.
            int n = int.Parse(stdout["drawing ".Length..], System.Globalization.CultureInfo.InvariantCulture);

            using var store = new DataFolder(dir).OpenStore();
            using var g = new GameFixture(store);
            g.StartToTitle();
            // 130 - 100 = 30: the price was paid, and the character and its single draw must be
            // there too.
            Assert.Equal(30, CSystemConfig.GetCoin());
            Assert.False(CCharactersInfo.GetCharacterStateInfoLock(n));
            Assert.Equal(1, CCharactersInfo.GetGetCharacterCnt(n));
            Assert.Equal(1, Enumerable.Range(1, 24).Sum(CCharactersInfo.GetGetCharacterCnt));
        }
        finally
        {
            // The store and the game are closed by now, as their using scopes end with the try
            // block. Pointing the static preferences at an empty memory store keeps later tests
            // off the folder deleted next.
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
            // A folder that cannot be removed is left behind and does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
