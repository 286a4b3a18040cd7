using System.Text.Json;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Balance;

/// <summary>A profile change a study plays with: a collection bonus claimed, a block bonus at a
/// level, or every upgrade bought.</summary>
public sealed record Variant(string Name, int CollectionBonus = 0, int BlockBonus = -1, int BlockLevel = 0,
    bool MaxSpeed = false, bool MaxBraking = false, bool MaxMomDistance = false)
{
    public static readonly Variant Base = new("base");

    public void Apply(int character)
    {
        if (CollectionBonus > 0) CUserInfo.SetCBIndex(CollectionBonus);
        if (BlockBonus >= 0) CBlockBonusInfo.SetBlockBonusLevel(BlockBonus, BlockLevel);
        if (MaxSpeed) CCharactersInfo.SetCharacterStateInfoSpeedLv(character, Config.GetMaxSpeedLv());
        if (MaxBraking) CCharactersInfo.SetCharacterStateInfoDampingLv(character, Config.GetMaxDampingLv());
        if (MaxMomDistance) CUserInfo.SetMomDistanceLv(Config.GetMaxMomDistanceLv());
    }
}

/// <summary>A slice of runs of one character, mode, bot and variant, played in one fresh game.</summary>
public sealed record ChunkJob(ulong Seed, int Character, int Mode, string Bot, Variant Variant, int Chunk, int Runs);

/// <summary>How one run went.</summary>
public sealed record RunRecord(int Score, int Distance, int Coins, string End, float Seconds);

/// <summary>The runs of a job, the frames they took and the wall time of the worker that played them.</summary>
public sealed record ChunkResult(ChunkJob Job, List<RunRecord> Runs, long Frames, double Seconds);

/// <summary>Ways a run ends.</summary>
public static class Ends
{
    public const string Car = "car", Mom = "Mom", SeaMonster = "sea monster", TimeUp = "time limit";
    public static readonly string[] All = [Car, Mom, SeaMonster, TimeUp];
}

/// <summary>
/// Plays runs on the real game, built on the headless host as the game's tests build it: the
/// bot presses and lets go of the accelerator key (and the brake key) and reads the results.
/// The game's data classes are process-wide statics, so one game runs per load context; see
/// <see cref="Workers"/>.
/// </summary>
public static class ChunkRunner
{
    /// <summary>A run the bot survives this long (game time) is stopped and counted apart.</summary>
    public const int MaxFrames = 60 * 300;
    const float FrameTime = 1f / 60f;

    /// <summary>The entry a load context calls: a job in JSON in, its result in JSON out.</summary>
    public static string RunJson(string job) =>
        JsonSerializer.Serialize(Play(JsonSerializer.Deserialize<ChunkJob>(job)!));

    public static ChunkResult Play(ChunkJob job)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        ulong chunkSeed = SplitRandom.Mix(job.Seed, (ulong)job.Character, (ulong)job.Mode, (ulong)job.Bot.GetHashCodeStable(),
            (ulong)job.Variant.Name.GetHashCodeStable(), (ulong)job.Chunk);
        // Nothing is looked at: no draw list is built.
        var backend = new HeadlessBackend { KeepDrawCopies = false, DrawsNothing = true, FrameTime = FrameTime };
        Clock.SetUtcTicks(new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Utc).Ticks);
        var runs = new List<RunRecord>(job.Runs);
        long frames = 0;
        // A profile that has seen a launch (no intro cartoon) and no adverts: only the runs count.
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
        using (var engine = GameHost.Build(backend, store, new GameHostOptions { RandomSeed = chunkSeed, AdsOff = true }))
        {
            for (int i = 0; i < 240 && engine.Scene?.name != GameScenes.InGame; i++) engine.Step();
            for (int i = 0; i < 3; i++) engine.Step();
            var scene = engine.Scene!;
            var scenes = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
            var gpm = scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
            // The world loads in slices of real time over the title's frames: runs start once it has.
            for (int i = 0; i < 6000 && !gpm.IsLoaded; i++) engine.Step();
            var mom = scene.FindWithTag(GameTags.ObjMom)!.GetComponent<CMomManager>()!;
            var momBox = FindTagged(scene, "ColMom");

            CUserInfo.SetUsingCharacter(job.Character);
            CUserInfo.SetGameLevel(job.Mode);
            // Today's character is one this study does not play, so no day bonus creeps in.
            CSystemConfig.SetDayOfYear(Clock.UtcNow.DayOfYear);
            CUserInfo.SetDayCharacter((job.Character + 1) % Config.GetMaxCharacterCnt());
            job.Variant.Apply(job.Character);
            var bot = new Bot(BotSkill.Named(job.Bot), SplitRandom.Mix(chunkSeed, 0xB07));

            for (int r = 0; r < job.Runs; r++)
            {
                Rand.Seed(SplitRandom.Mix(chunkSeed, (ulong)r + 1));
                int coins0 = CSystemConfig.GetCoin();
                scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
                engine.Step();
                var runner = gpm.m_goPlayer!;
                var runnerBox = runner.GetComponent<BoxCollider>()!;
                var probe = runner.GetComponent<EndProbe>() ?? runner.AddComponent<EndProbe>();
                probe.Clear();
                bot.Survey(scene);

                bool held = false, braked = false;
                int f = 0;
                // The first press starts the run.
                backend.KeyDown(Key.Space); held = true;
                engine.Step(); f++;
                while (CSystemConfig.stateGame == CSystemConfig.STATE.PLAY && f < MaxFrames)
                {
                    runnerBox.GetWorldBounds(out var rmin, out var rmax);
                    var view = new Bot.View
                    {
                        RunnerMin = rmin, RunnerMax = rmax,
                        Speed = gpm.Run.m_fAcceleration, MaxSpeed = gpm.GetMaxSpeed(), Braking = gpm.GetGoSpeed(),
                        Arcade = job.Mode == GameLevel.Arcade,
                        Boosting = CRunInfo.IsBoost(), Immune = CRunInfo.IsBoostStop(),
                        Brakes = gpm.Run.m_nBreakCnt,
                        MomChasing = mom.m_nState == 1,
                        MomSpeed = mom.GetSpeed(),
                        MomFrontZ = MomFront(momBox, mom),
                    };
                    if (braked) { backend.KeyUp(Key.B); backend.KeyUp(Key.Space); held = false; braked = false; }
                    else switch (bot.Act(view))
                    {
                        case BotAction.Hold when !held: backend.KeyDown(Key.Space); held = true; break;
                        // A boost's end (or a spare life) stops the runner: it needs a new press.
                        case BotAction.Hold when gpm.Run.nState == 0 && !CRunInfo.IsBoost(): backend.KeyUp(Key.Space); held = false; break;
                        case BotAction.Release when held: backend.KeyUp(Key.Space); held = false; break;
                        case BotAction.Brake: backend.KeyDown(Key.B); braked = true; break;
                    }
                    engine.Step(); f++;
                }
                if (held) backend.KeyUp(Key.Space);
                string end;
                if (CSystemConfig.stateGame == CSystemConfig.STATE.PLAY) end = Ends.TimeUp;
                else if (CRunInfo.GetGameOverType() == 0) end = Ends.Mom;
                else end = probe.LastHitWasSeaMonster ? Ends.SeaMonster : Ends.Car;
                int score = CRunInfo.GetScore(), distance = gpm.GetDistance();
                if (end == Ends.TimeUp) score = gpm.GetScore();
                // The coin counters run on for two seconds; the balance is already credited.
                engine.Step(); f++;
                runs.Add(new RunRecord(score, distance, CSystemConfig.GetCoin() - coins0, end, f * FrameTime));
                frames += f;
            }
        }
        Clock.SetUtcTicks(null);
        return new ChunkResult(job, runs, frames, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds);
    }

    static BoxCollider? FindTagged(Scene scene, string tag)
    {
        foreach (var go in scene.objects)
            if (go.tag == tag && go.GetComponent<BoxCollider>() is { } b) return b;
        return null;
    }

    static float MomFront(BoxCollider? box, CMomManager mom)
    {
        if (box is null) return mom.transform.position.Z;
        box.GetWorldBounds(out _, out var max);
        return max.Z;
    }

    static int GetHashCodeStable(this string s)
    {
        unchecked
        {
            int h = 23;
            foreach (char c in s) h = h * 31 + c;
            return h;
        }
    }
}

/// <summary>Rides on the runner and remembers what it last ran into, so a hit can be told apart
/// (a car or the sea monster).</summary>
public sealed class EndProbe : Component
{
    public bool LastHitWasSeaMonster { get; private set; }

    public void Clear() => LastHitWasSeaMonster = false;

    public override void OnTriggerEnter(BoxCollider other)
    {
        if (other.tag is "ColSide" or "ColFront")
            LastHitWasSeaMonster = other.GetComponentInParent<CKrakenManager>() != null;
    }
}
