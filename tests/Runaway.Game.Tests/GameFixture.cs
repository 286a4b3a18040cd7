using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The whole game on the headless backend, with a store of its own.</summary>
sealed class GameFixture : IDisposable
{
    public readonly HeadlessBackend Backend = new();
    public readonly IPreferenceStore Store;
    public readonly EngineHost Engine;
    public Scene Scene => Engine.Scene!;

    /// <summary>A game on a store of its own. Unless <paramref name="firstLaunch"/> is asked for, the
    /// store says the game has been launched before, so the intro cartoon does not hold the title up.</summary>
    public GameFixture(IPreferenceStore? store = null, ulong seed = 1234, bool firstLaunch = false, IAdService? ads = null, bool adsOff = false, string? servicesUrl = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Clock.SetUtcTicks(new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Utc).Ticks);
        if (!firstLaunch)
        {
            SecurityPlayerPrefs.Init(Store);
            if (SecurityPlayerPrefs.GetInt(SaveKeys.PlayAppCnt, 0) == 0) SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
        }
        Engine = GameHost.Build(Backend, Store, new GameHostOptions { RethrowExceptions = true, RandomSeed = seed, Ads = ads, AdsOff = adsOff, ServicesUrl = servicesUrl });
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Engine.Step(); }

    /// <summary>Steps until the main scene is up (the logo takes half a second).</summary>
    public void StartToTitle()
    {
        for (int i = 0; i < 120 && Scene.name != GameScenes.InGame; i++) Step();
        Assert.Equal(GameScenes.InGame, Scene.name);
        Step(2);
        // The world loads over the title's first frames; its buttons come when it is done.
        var startup = Scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CStartupManager>();
        for (int i = 0; i < 600 && startup is { IsLoadingStarted: true, IsLoaded: false }; i++) Step();
    }

    public GameObject Object(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    /// <summary>Taps the centre of a widget as it was drawn in the last frame, as a player would.</summary>
    public void Tap(string path)
    {
        var w = Object(path).GetComponent<UIWidget>() ?? throw new InvalidOperationException($"'{path}' has no widget");
        var r = w.drawnRect;
        Backend.Tap(new Vector2(r.X + r.W / 2, r.Y + r.H / 2));
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Clock.SetUtcTicks(null);
    }
}
