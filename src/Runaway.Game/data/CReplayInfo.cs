using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The run's record and the replay being watched. Every run is recorded into one record made at
/// start-up (no allocation while playing); when it ends as the best of its mode it is kept, in
/// memory and as a file in the data folder (<see cref="ReplayFiles"/>). A replay seeds the world
/// from its record, plays under its mode and figures, and feeds its presses back at their steps.
/// </summary>
public static class CReplayInfo
{
    static readonly ReplayRecord s_live = new();
    static ReplayRecord? s_play;
    static bool s_recording;
    static long s_startStep, s_readyStep;
    static int s_next;
    static bool s_started;
    static readonly ReplayRecord?[] s_best = new ReplayRecord?[GameLevel.Arcade + 1];
    static readonly bool[] s_bestLoaded = new bool[GameLevel.Arcade + 1];
    static float s_savedEventCoin;
    static int s_savedTrial = -1;
    static ulong s_trace;

    /// <summary>The data folder's replay files; null keeps the bests in memory only.</summary>
    public static ReplayFiles? Files { get; set; }

    public static void Reset()
    {
        s_live.Clear();
        s_play = null;
        s_recording = s_started = false;
        s_startStep = s_readyStep = 0;
        s_next = 0;
        Array.Clear(s_best);
        Array.Clear(s_bestLoaded);
        Files = null;
        s_ghost = -1;
        s_savedTrial = -1;
        Enabled = true;
    }

    /// <summary>The record of the run being played, or just played.</summary>
    public static ReplayRecord Live => s_live;
    /// <summary>The replay being watched, if any.</summary>
    public static ReplayRecord? Playing => s_play;
    public static bool IsReplaying => s_play != null;
    public static bool IsRecording => s_recording && Enabled;

    /// <summary>A press made between two frames (by a test, a tool) belongs to the next step.</summary>
    static bool BetweenSteps => EngineHost.Current is { IsStepping: false };

    /// <summary>Steps the ready screen shows before a replay's first press.</summary>
    public const int ReadySteps = 30;

    /// <summary>Steps since the ready screen opened.</summary>
    public static long ReadyStepsSoFar => Time.gameSteps - s_readyStep;

    /// <summary>The step of the run now: 0 is the step of the press that started it.</summary>
    public static int RunStep => (int)(Time.gameSteps - s_startStep);

    // ---- the ready screen and the start ----------------------------------------------------

    /// <summary>The ready screen opens: the run's streams are seeded, from its record for a replay.</summary>
    public static void BeginReady()
    {
        s_recording = false;
        s_started = false;
        s_readyStep = Time.gameSteps;
        s_live.Clear();
        var seeds = s_play?.Seeds ?? RunRandom.NewSeeds(Rand.Shared.NextULong());
        RunRandom.SeedRun(seeds);
        s_live.Seeds = seeds;
        s_live.WorldSeed = RunRandom.WorldSeed;
        // The ghost's file is read here rather than in the run's first frame.
        GetBest(CUserInfo.GetGameLevel());
    }

    /// <summary>Off only for the benchmark's baseline: a run that records nothing.</summary>
    internal static bool Enabled = true;

    /// <summary>Makes a record its mode's best without playing it (the benchmark's ghost).</summary>
    internal static void KeepBest(ReplayRecord r)
    {
        s_best[r.Mode] = r;
        s_bestLoaded[r.Mode] = true;
    }

    /// <summary>The press that starts the run: its step is step 0.</summary>
    public static void BeginRecord()
    {
        if (!Enabled) return;
        s_trace = 14695981039346656037UL;
        s_startStep = Time.gameSteps + (BetweenSteps ? 1 : 0);
        s_recording = true;
        s_started = false;
    }

    /// <summary>The run has started: a live run keeps its figures, a replay takes its record's.</summary>
    public static void OnRunStarted(CGamePlayManager gpm, CMomManager? mom)
    {
        if (!s_recording || s_started) return;
        s_started = true;
        var r = s_live;
        if (s_play is { } p)
        {
            gpm.Run.m_fMaxSpeed = p.MaxSpeed;
            gpm.Run.m_fGoSpeed = p.GoSpeed;
            gpm.Run.m_fBootSpeed = p.BoostSpeed;
            gpm.Run.m_nAgainCnt = p.Revives;
            gpm.Run.m_nBreakCnt = p.Brakes;
            gpm.Run.m_nBonusScore = p.BonusScore;
            gpm.Run.m_nScore = p.BonusScore;
            CRunInfo.SetBoostPower(p.BoostPower);
            CRunInfo.SetRunSafeZone(p.SafeZone);
            for (int i = 0; i < CRunInfo.GetStartItemCount(); i++) CRunInfo.SetStartItem(i, (p.StartItems & (1 << i)) != 0);
            if (mom != null) { var m = mom.transform.localPosition; mom.transform.localPosition = m with { Z = p.MomZ }; }
        }
        r.Mode = CUserInfo.GetGameLevel();
        r.Character = gpm.Run.m_nPlayCharacter;
        r.CBIndex = CUserInfo.GetCBIndex();
        r.StartItems = 0;
        for (int i = 0; i < CRunInfo.GetStartItemCount(); i++) if (CRunInfo.IsStartItem(i)) r.StartItems |= 1 << i;
        r.BonusScore = gpm.Run.m_nBonusScore;
        r.Revives = gpm.Run.m_nAgainCnt;
        r.Brakes = gpm.Run.m_nBreakCnt;
        r.MaxSpeed = gpm.Run.m_fMaxSpeed;
        r.GoSpeed = gpm.Run.m_fGoSpeed;
        r.BoostSpeed = gpm.Run.m_fBootSpeed;
        r.BoostPower = CRunInfo.GetBoostPower();
        r.MomZ = mom?.transform.localPosition.Z ?? 0;
        r.EventCoin = CRunInfo.GetEvnetCoin();
        r.SafeZone = CRunInfo.IsRunSafeZone();
    }

    // ---- while the run plays ---------------------------------------------------------------

    /// <summary>A press of the run's controls. A press in a paused step counts for the next step.</summary>
    public static void Note(ReplayAction a, ReplaySite site)
    {
        if (!s_recording || !Enabled) return;
        int step = RunStep;
        if (BetweenSteps) { step++; site = ReplaySite.Input; }
        else if (Time.deltaTime <= 0 && step > 0) { step++; site = ReplaySite.Input; }
        s_live.AddEvent(step, a, site);
    }

    /// <summary>Folds one figure of the world into the run's trace.</summary>
    public static void Trace(float f)
    {
        if (s_recording && Enabled) s_trace = (s_trace ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
    }

    public static void Trace(int n)
    {
        if (s_recording && Enabled) s_trace = (s_trace ^ (uint)n) * 1099511628211UL;
    }

    /// <summary>The runner's distance after the run controller moved it this step.</summary>
    public static void Sample(float z)
    {
        if (!s_recording || !Enabled || Time.deltaTime <= 0) return;
        int want = RunStep / ReplayRecord.SampleEvery;
        while (s_live.SampleCount <= want && !s_live.Overflowed) s_live.AddSample(z);
    }

    /// <summary>The run is over. A live run that beats its mode's best replay becomes it.</summary>
    public static void EndRun(int endType, int distance, int score)
    {
        if (!s_recording) return;
        s_recording = false;
        var r = s_live;
        r.Ended = true;
        r.EndStep = RunStep;
        r.EndType = endType;
        r.Distance = distance;
        r.Score = score;
        r.Coins = CRunInfo.GetRunCoins();
        r.Trace = s_trace;
        if (s_play is { } p)
        {
            bool same = p.Distance == distance && p.Score == score && p.Coins == r.Coins && p.EndType == endType && p.EndStep == r.EndStep && p.Trace == r.Trace;
            if (same) Log.Info($"replay matched its record: distance {distance}, score {score}, coins {r.Coins}");
            else Log.Warn($"replay differs from its record: distance {distance}/{p.Distance}, score {score}/{p.Score}, coins {r.Coins}/{p.Coins}, end {endType}@{r.EndStep}/{p.EndType}@{p.EndStep}, trace {r.Trace:x16}/{p.Trace:x16}");
            return;
        }
        if (r.Overflowed) return;
        var best = GetBest(r.Mode);
        if (best != null && best.Score >= score) return;
        best ??= new ReplayRecord();
        best.CopyFrom(r);
        s_best[r.Mode] = best;
        s_bestLoaded[r.Mode] = true;
        Files?.Save(best);
    }

    // ---- the bests -------------------------------------------------------------------------

    /// <summary>The best recorded run of a mode: kept from this session, else read from its file once.</summary>
    public static ReplayRecord? GetBest(int mode)
    {
        if (mode < 0 || mode >= s_best.Length) return null;
        if (!s_bestLoaded[mode])
        {
            s_bestLoaded[mode] = true;
            var r = Files?.Load(mode);
            // A best made with other tiles would not play back: it is left for a best of this world.
            s_best[mode] = r != null && r.WorldSeed == RunRandom.WorldSeed && r.Mode == mode ? r : null;
        }
        return s_best[mode];
    }

    // ---- the ghost setting ----------------------------------------------------------------

    static int s_ghost = -1;

    /// <summary>The ghost of the mode's best is shown in the run; on until the player turns it off.</summary>
    public static bool IsGhostOn()
    {
        if (s_ghost < 0) s_ghost = SecurityPlayerPrefs.GetInt(SaveKeys.Ghost, 1) != 0 ? 1 : 0;
        return s_ghost == 1;
    }

    public static void SetGhostOn(bool b)
    {
        s_ghost = b ? 1 : 0;
        SecurityPlayerPrefs.SetInt(SaveKeys.Ghost, s_ghost);
    }

    // ---- watching a replay -----------------------------------------------------------------

    /// <summary>The next ready screen plays this record; the run reads its mode and figures.</summary>
    public static void BeginReplay(ReplayRecord r)
    {
        s_play = r;
        s_next = 0;
        CUserInfo.BeginReplay(r.Mode, r.CBIndex);
        s_savedEventCoin = CRunInfo.GetEvnetCoin();
        CRunInfo.SetEventCoin(r.EventCoin);
        // A trial the player has not run yet waits for the next run of their own.
        s_savedTrial = CRunInfo.IsExperience() ? CRunInfo.UseExperience() : -1;
        CRunInfo.SetExperience(r.Character);
    }

    public static void EndReplay()
    {
        if (s_play is null) return;
        s_play = null;
        s_recording = false;
        CUserInfo.EndReplay();
        CRunInfo.SetEventCoin(s_savedEventCoin);
        // A replay stopped before its start leaves its character's trial unused.
        if (CRunInfo.IsExperience()) CRunInfo.UseExperience();
        if (s_savedTrial >= 0) CRunInfo.SetExperience(s_savedTrial);
        s_savedTrial = -1;
    }

    /// <summary>Feeds the replay's presses due at this point of the step; the first one starts the run.</summary>
    public static void Feed(ReplaySite site, CGamePlayManager gpm)
    {
        var p = s_play;
        if (p is null) return;
        while (s_next < p.EventCount)
        {
            var code = p.EventCode[s_next];
            int due = p.EventStep[s_next];
            if (s_next == 0)
            {
                // The ready screen shows a moment first, as it did when the run was played.
                if (ReplayRecord.SiteOf(code) != site || CSystemConfig.stateGame != CSystemConfig.STATE.READY || ReadyStepsSoFar < ReadySteps) return;
            }
            else
            {
                int now = RunStep;
                // A press whose own point never came this step is fed at the next step's first point.
                bool late = due < now && site == ReplaySite.Input;
                if (!late && (due != now || ReplayRecord.SiteOf(code) != site)) return;
            }
            s_next++;
            gpm.ApplyReplayed(ReplayRecord.ActionOf(code), ReplayRecord.SiteOf(code));
        }
    }
}
