using System.Reflection;
using Runaway.Engine;

namespace Runaway.Game;

public sealed class GameHostOptions
{
    /// <summary>Tests let component exceptions through; the game logs them and carries on.</summary>
    public bool RethrowExceptions;
    public ulong? RandomSeed;
}

/// <summary>Builds the game on a backend: the desktop program and every test go through here.</summary>
public static class GameHost
{
    public static EngineHost Build(IBackend backend, IPreferenceStore store, GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        ResetStatics();
        if (options.RandomSeed is ulong seed) Rand.Seed(seed);
        SecurityPlayerPrefs.Init(store);
        GameComponents.RegisterAll();
        WorldContent.RegisterAll();
        Resources.RegisterAtlas(GameAtlas.Get());

        var engine = new EngineHost(backend) { RethrowExceptions = options.RethrowExceptions };
        backend.PrepareFonts("en", AllSceneText());
        var asm = typeof(GameHost).Assembly;
        engine.RegisterScene(GameScenes.Logo, s => SceneLoader.Load(s, SceneLoader.FromResources(asm, "scene/logo/")));
        engine.RegisterScene(GameScenes.InGame, s => SceneLoader.Load(s, SceneLoader.FromResources(asm, "scene/ingame/")));
        engine.LoadScene(GameScenes.Logo);
        return engine;
    }

    /// <summary>Every static data class back to its start values.</summary>
    public static void ResetStatics()
    {
        CSystemConfig.Reset();
        CAchievementsInfo.Reset();
        CLanguageManager.Reset();
    }

    static string AllSceneText()
    {
        var asm = typeof(GameHost).Assembly;
        var sb = new System.Text.StringBuilder();
        foreach (var f in SceneLoader.FromResources(asm, "scene/")) sb.Append(f.Json);
        return sb.ToString();
    }
}
