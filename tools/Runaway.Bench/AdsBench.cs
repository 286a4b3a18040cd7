using System.Diagnostics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// The house adverts on the headless host, each beside its baseline in the same run: the frame
/// of the result screen idling, then the same screen under the playing video and under the
/// interstitial; and the bytes allocated per frame by the video once warm.
/// </summary>
static class AdsBench
{
    public static void Run()
    {
        HouseAdArt.Get();
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        using var engine = GameHost.Build(backend, Program.LaunchedStore(), new GameHostOptions { RandomSeed = 7 });
        for (int i = 0; i < 120 && engine.Scene!.name != GameScenes.InGame; i++) engine.Step();
        var scene = engine.Scene!;
        var scenes = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        var ads = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CAdsManager>()!;
        Step(engine, 180);
        CUserInfo.SetFreeGift(true);
        scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        Step(engine, 240);

        Measure(engine, "ads_baseline_result_idle", 600);

        ads.WatchVideoAds(CAdsManager.AdsTypeCoins);
        if (!ads.IsShowingFullScreen) throw new InvalidOperationException("the house video did not load");
        Step(engine, 60);
        Measure(engine, "ads_video_playing", 600);
        scene.Find("UIRoot/HouseAds")!.GetComponent<CHouseAdsManager>()!.OnClickClose(true);
        Step(engine, 200);

        ads.ShowInterAd();
        Step(engine, 30);
        Measure(engine, "ads_interstitial_showing", 120);
    }

    static void Step(EngineHost engine, int n) { for (int i = 0; i < n; i++) engine.Step(); }

    static void Measure(EngineHost engine, string name, int frames)
    {
        var ms = new List<double>(frames);
        var bytes = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Step();
            ms.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        Program.Report(name + "_frame_median", Program.Median(ms), "ms");
        Program.Report(name + "_frame_p90", Program.Percentile(ms, 90), "ms");
        Program.Report(name + "_alloc_median", Program.Median(bytes), "B/frame");
        Program.Report(name + "_alloc_max", bytes.Max(), "B/frame");
    }
}
