using System.Reflection;
using Runaway.Engine;

namespace Runaway.Game;

public sealed class GameHostOptions
{
    /// <summary>Tests let component exceptions through; the game logs them and carries on.</summary>
    public bool RethrowExceptions;
    public ulong? RandomSeed;
    /// <summary>The advert service to use; null: the game's own house adverts.</summary>
    public IAdService? Ads;
    /// <summary>The player wants no adverts: none load and no video pays.</summary>
    public bool AdsOff;
    /// <summary>The service server's address, in place of the build's; "" for none (the local service).</summary>
    public string? ServicesUrl;
    /// <summary>Where the best runs are kept as replay files; null keeps them in memory only.</summary>
    public string? ReplayFolder;
    /// <summary>False when the backend outlives the game (see <see cref="EngineHost.OwnsBackend"/>).</summary>
    public bool OwnsBackend = true;
    /// <summary>The house video's length in seconds in place of the scene's; null keeps it.</summary>
    public float? AdVideoSeconds;
}

/// <summary>Builds the game on a backend: the desktop program and every test go through here.</summary>
public static class GameHost
{
    /// <summary>Game time of one simulation step.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>
    /// Starts the slow one-per-process work the logo needs (painting the logo's atlas, deriving
    /// the store's keys) on worker threads, so it overlaps the window opening. Build waits for
    /// whatever is unfinished. The "Main" atlas starts when the game is built, behind the logo, and
    /// the menus' atlases once the game's own logo frame is drawn (CLogoManager).
    /// </summary>
    public static void Prewarm()
    {
        Task.Run(GameAtlas.GetLogo);
        Task.Run(() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SecurityPlayerPrefs).TypeHandle));
    }

    /// <summary>
    /// Whether the saved graphics level asks for smoothed edges (multisampling). A window's
    /// multisampling is fixed when it opens, so the desktop program asks this before opening it:
    /// a change in the options shows at the next launch.
    /// </summary>
    public static bool SavedQualityWantsMultisampling(IPreferenceStore store)
    {
        SecurityPlayerPrefs.Init(store);
        return SecurityPlayerPrefs.GetInt(SaveKeys.ConsoleLv, 1) != 0;
    }

    /// <summary>The language the fonts are made for and every text they must cover; whether the
    /// saved quality asks for multisampling. Read from the store before the game is built, so the
    /// program can open its window and show the logo in the face the game will use.</summary>
    public sealed record StartChoices(string Language, string FontText, bool Multisampling);

    public static StartChoices ReadStartChoices(IPreferenceStore store, string systemLanguage)
    {
        bool msaa = SavedQualityWantsMultisampling(store);
        int language = CLanguageManager.ChooseLanguage(SecurityPlayerPrefs.GetInt(SaveKeys.GameLanguage, 0), systemLanguage);
        return new StartChoices(CLanguageManager.LanguageTag(language), FontText(language), msaa);
    }

    /// <summary>The language and font text of a profile that never chose a language: what
    /// <see cref="ReadStartChoices"/> answers for most players, known before the store is open, so
    /// the fonts' face can be looked for meanwhile.</summary>
    public static (string Language, string FontText) LikelyFontChoice(string systemLanguage)
    {
        int language = CLanguageManager.ChooseLanguage(CLanguageManager.LANGUAGE_AUTO, systemLanguage);
        return (CLanguageManager.LanguageTag(language), FontText(language));
    }

    /// <summary>
    /// The logo scene's first frame, made without an engine or a window (a test holds it to what
    /// the scene draws): what the program shows the moment its window opens, before the game is
    /// built. Loading the scene for it would cost the window's opening more than it saves.
    /// </summary>
    public static DrawList LogoFrame()
    {
        var frame = new DrawList();
        frame.Ui.Add(new UiItem { Kind = UiItemKind.Rect, Rect = Centred(0, 0, 2000, 1136), Color = Color.FromHex("#FFF9EE") });
        var atlas = GameAtlas.GetLogo();
        if (atlas.TryGet("logo_maker", out var emblem))
            frame.Ui.Add(new UiItem { Kind = UiItemKind.Sprite, Rect = Centred(0, 60, emblem.Rect.W, emblem.Rect.H), Color = Color.White, Atlas = atlas, Source = emblem.Rect });
        string name = Config.IsIndia() ? "PINECONE GAMES INDIA" : "PINECONE GAMES";
        // A centred line is drawn about its rectangle's centre, whatever width was measured.
        frame.Ui.Add(new UiItem { Kind = UiItemKind.Label, Rect = Centred(0, -120, name.Length * 22, 44), Color = Color.FromHex("#2E7D4F"),
            Text = name, FontSize = 44, Align = TextAlign.Center, LineSpacing = 1.15f });
        return frame;
    }

    static RectF Centred(float x, float y, float w, float h) => new(x - w / 2, y - h / 2, w, h);

    static void LoadLogo(Scene s) => SceneLoader.Load(s, SceneLoader.FromResources(typeof(GameHost).Assembly, "scene/logo/"));

    public static EngineHost Build(IBackend backend, IPreferenceStore store, GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        ResetStatics();
        if (options.RandomSeed is ulong seed) Rand.Seed(seed);
        AdServices.Set(options.Ads, options.AdsOff);
        CHouseAdsManager.VideoSeconds = options.AdVideoSeconds;
        if (options.ReplayFolder != null) CReplayInfo.Files = new ReplayFiles(options.ReplayFolder);
        CSocialManager.s_strServicesUrl = options.ServicesUrl ?? BuildSettings.ServicesUrl;
        SecurityPlayerPrefs.Init(store);
        GameComponents.RegisterAll();
        WorldContent.RegisterAll();
        Resources.RegisterAtlas(GameAtlas.GetLogo());
        // Nothing else is on the logo: the other atlases finish painting while it shows.
        GameAtlas.Start();
        Resources.RegisterAtlas(GameAtlas.Name, GameAtlas.Get);
        Resources.RegisterAtlas(MenuAtlas.Name, MenuAtlas.Get);
        Resources.RegisterAtlas(MenuAtlas.CartoonName, MenuAtlas.GetCartoons);
        Resources.RegisterAtlas(HouseAdArt.Name, HouseAdArt.Get);
        GameSounds.BeginSynthesis();

        // The whole game steps at a fixed 1/60 s, whatever the window's frame rate: a run is then
        // decided by its seeds and its presses alone, and a recorded one plays back exactly.
        var engine = new EngineHost(backend) { RethrowExceptions = options.RethrowExceptions, OwnsBackend = options.OwnsBackend, FixedStep = FixedStep };
        // The string table is filled later, when the main scene is made; the language it will
        // choose is known now from the same saved value and system language.
        int language = CLanguageManager.ChooseLanguage(SecurityPlayerPrefs.GetInt(SaveKeys.GameLanguage, 0), engine.Platform.SystemLanguage);
        backend.PrepareFonts(CLanguageManager.LanguageTag(language), FontText(language));
        var asm = typeof(GameHost).Assembly;
        engine.RegisterScene(GameScenes.Logo, LoadLogo);
        engine.RegisterScene(GameScenes.InGame, s => { GameSounds.RegisterAll(); SceneLoader.Load(s, SceneLoader.FromResources(asm, "scene/ingame/")); });
        engine.LoadScene(GameScenes.Logo);
        return engine;
    }

    /// <summary>Every static data class back to its start values.</summary>
    public static void ResetStatics()
    {
        CSystemConfig.Reset();
        CAchievementsInfo.Reset();
        Config.Reset();
        CUserInfo.Reset();
        CRunInfo.Reset();
        RunRandom.Reset();
        CReplayInfo.Reset();
        CCharactersInfo.Reset();
        CBlockBonusInfo.Reset();
        CLanguageManager.Reset();
        AdServices.Reset();
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> s_fontText = new();

    /// <summary>Every text the fonts of a language must cover; gathered once per process.</summary>
    static string FontText(int language) =>
        s_fontText.GetOrAdd(language, l => CLanguageManager.AllTextOf(l) + AllSceneText() + CSocialManager.AllCouponText);

    static string AllSceneText()
    {
        var asm = typeof(GameHost).Assembly;
        var sb = new System.Text.StringBuilder();
        foreach (var f in SceneLoader.FromResources(asm, "scene/")) sb.Append(f.Json);
        return sb.ToString();
    }
}
