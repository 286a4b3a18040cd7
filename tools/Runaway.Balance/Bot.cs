using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Balance;

/// <summary>How well a bot plays: how many frames late its hands follow its eyes, and how often
/// it misses a car it should have stopped for.</summary>
public sealed record BotSkill(string Name, int DelayFrames, double ErrorRate)
{
    public static readonly BotSkill Perfect = new("perfect", 0, 0);
    public static readonly BotSkill[] All =
    [
        Perfect,
        new("expert", 6, 0.02),
        new("casual", 15, 0.06),
        new("novice", 24, 0.15),
    ];

    public static BotSkill Named(string name) =>
        All.FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException($"no bot '{name}'");
}

/// <summary>What the bot does this frame.</summary>
enum BotAction { Hold, Release, Brake }

/// <summary>
/// A player that looks at the road as the game has laid it out (the cars' boxes and speeds,
/// Mom), and each frame tries a few plans (stop now, run a moment then stop, keep running,
/// brake) against where everything will be over the next seconds. It holds the accelerator
/// while some plan that keeps running stays clear. Its hands act <see cref="BotSkill.DelayFrames"/>
/// frames after its eyes, and now and then it misses the moment to stop.
/// </summary>
sealed class Bot
{
    const float Horizon = 2.5f, Dt = 1f / 60f, Margin = 0.08f;
    /// <summary>A missed stop keeps the accelerator down this long.</summary>
    const int LapseFrames = 20;

    readonly BotSkill m_skill;
    readonly SplitRandom m_rand;
    readonly Queue<BotAction> m_pending = new();
    BotAction m_lastSeen = BotAction.Hold, m_applied = BotAction.Release;
    int m_lapse;

    // Every car box of the world with its car; the road's active colliders are looked up in it.
    readonly Dictionary<BoxCollider, CCarsManager?> m_hazards = new();
    IReadOnlyList<BoxCollider> m_active = [];
    Near[] m_near = new Near[64];
    int m_nearCount;

    /// <summary>A hazard near the runner as it stands this frame: nothing moves while the bot
    /// plans, so its box, its car's place and speed and the tile's turn are read once.</summary>
    struct Near
    {
        public BoxCollider Box;
        public Vector3 Min, Max;
        public bool HasCar, HasParent;
        public float X0, Speed;
        public int Dir;
        public Matrix4x4 Parent;
    }

    public Bot(BotSkill skill, ulong seed)
    {
        m_skill = skill;
        m_rand = new SplitRandom(seed);
    }

    /// <summary>Finds every car box of the world once per run (the pools make them all at load).</summary>
    public void Survey(Scene scene)
    {
        m_hazards.Clear();
        m_pending.Clear();
        m_lastSeen = BotAction.Hold;
        m_applied = BotAction.Release;
        m_lapse = 0;
        m_active = scene.activeColliders;
        foreach (var go in scene.objects)
        {
            if (go.tag is not ("ColSide" or "ColFront")) continue;
            if (go.GetComponent<BoxCollider>() is not { } box) continue;
            m_hazards.TryAdd(box, go.GetComponentInParent<CCarsManager>());
        }
    }

    /// <summary>Looks, decides, and returns what the hands do this frame.</summary>
    public BotAction Act(in View v)
    {
        var seen = Decide(v);
        if (Trace) Console.WriteLine($"z {v.RunnerMin.Z:0.00} v {v.Speed:0.00} mom {v.MomFrontZ:0.00}@{v.MomSpeed:0.0} near {m_nearCount} -> {seen} {m_why}");
        if (m_skill.ErrorRate > 0)
        {
            // The moment the road says stop, a lapse may keep the foot down a little longer.
            if (m_lastSeen == BotAction.Hold && seen != BotAction.Hold && m_rand.NextDouble() < m_skill.ErrorRate)
                m_lapse = LapseFrames;
            m_lastSeen = seen;
            if (m_lapse > 0) { m_lapse--; seen = BotAction.Hold; }
        }
        if (m_skill.DelayFrames == 0) return m_applied = seen;
        m_pending.Enqueue(seen);
        if (m_pending.Count > m_skill.DelayFrames) m_applied = m_pending.Dequeue();
        return m_applied;
    }

    /// <summary>The state of the run the bot reads each frame.</summary>
    public struct View
    {
        public Vector3 RunnerMin, RunnerMax;
        public float Speed, MaxSpeed, Braking;
        public bool Arcade, Immune, Boosting;
        public int Brakes;
        public bool MomChasing;
        public float MomFrontZ, MomSpeed;
    }

    public static bool Trace = Environment.GetEnvironmentVariable("BALANCE_TRACE") == "1";
    string m_why = "";

    BotAction Decide(in View v)
    {
        if (v.Boosting) return BotAction.Hold;
        float reach = v.RunnerMax.Z + MathF.Max(v.MaxSpeed, v.Speed) * Horizon + 2;
        m_nearCount = 0;
        for (int i = 0; i < m_active.Count; i++)
        {
            var box = m_active[i];
            if (!m_hazards.TryGetValue(box, out var hazardCar)) continue;
            box.GetWorldBounds(out var min, out var max);
            if (max.Z < v.RunnerMin.Z - 0.5f || min.Z > reach) continue;
            if (max.Y < v.RunnerMin.Y || min.Y > v.RunnerMax.Y) continue;
            if (m_nearCount == m_near.Length) Array.Resize(ref m_near, m_nearCount * 2);
            ref var n = ref m_near[m_nearCount++];
            n = new Near { Box = box, Min = min, Max = max, HasCar = hazardCar is not null };
            if (hazardCar is { } car)
            {
                n.X0 = car.transform.localPosition.X;
                n.Speed = car.m_fRealSpeed;
                n.Dir = car.m_nDir;
                if (car.transform.parent is { } parent) { n.HasParent = true; n.Parent = parent.localToWorldMatrix; }
            }
        }

        // Any plan that runs on and then stops somewhere clear is worth the press.
        float best = float.NegativeInfinity;
        m_why = "";
        m_hDone = 0; m_hHit = 0;
        for (int k = 0; k < s_holds.Length; k++)
        {
            float hold = s_holds[k];
            float t = HoldPlanHit(v, s_holdFrames[k]);
            if (float.IsPositiveInfinity(t)) { if (Trace) m_why = $"hold {hold}"; return BotAction.Hold; }
            if (Trace) m_why += $" h{hold}:{t:0.00}";
            best = MathF.Max(best, t);
        }
        float tStop = FirstHit(v, holdFor: 0, brake: false);
        if (float.IsPositiveInfinity(tStop)) return BotAction.Release;
        if (v.Brakes > 0 && v.Speed > 0 && float.IsPositiveInfinity(FirstHit(v, 0, brake: true))) return BotAction.Brake;
        return best > tStop ? BotAction.Hold : BotAction.Release;
    }


    static readonly float[] s_holds = [2f / 60f, 0.25f, 0.5f, 0.75f, 1f, 1.5f, Horizon];
    static readonly int[] s_holdFrames = s_holds.Select(h => (int)MathF.Round(h / Dt)).ToArray();

    // The plan that holds on after the lead: every hold plan follows it step for step until it
    // lets go, so it is stepped once per look and the others go on from where they leave it.
    readonly float[] m_hSpeed = new float[(int)(Horizon / Dt) + 2], m_hZ = new float[(int)(Horizon / Dt) + 2];
    int m_hDone, m_hHit;

    /// <summary><see cref="FirstHit(in View, float, bool)"/> of the plan that holds for
    /// <paramref name="holdFrames"/> frames after the lead, then lets go.</summary>
    float HoldPlanHit(in View v, int holdFrames)
    {
        int lead = m_skill.DelayFrames, frames = (int)(Horizon / Dt);
        bool holding = m_applied == BotAction.Hold;
        int apart = Math.Min(frames, lead + holdFrames);
        if (m_hDone == 0) { m_hSpeed[0] = v.Speed; m_hZ[0] = 0; }
        while (m_hHit == 0 && m_hDone < apart)
        {
            int f = ++m_hDone;
            float speed = m_hSpeed[f - 1], z = m_hZ[f - 1];
            bool hold = f <= lead ? holding : true;
            Step(v, hold, ref speed, ref z);
            m_hSpeed[f] = speed; m_hZ[f] = z;
            if (Hits(v, f, z, cars: true, out _)) m_hHit = f;
        }
        if (m_hHit != 0 && m_hHit <= apart) return m_hHit * Dt;
        if (apart == frames) return float.PositiveInfinity;
        {
            float speed = m_hSpeed[apart], z = m_hZ[apart];
            for (int f = apart + 1; f <= frames; f++)
            {
                Step(v, hold: false, ref speed, ref z);
                if (Hits(v, f, z, cars: true, out _)) return f * Dt;
                if (speed == 0 && StaysClear(v, f, z, cars: true)) return float.PositiveInfinity;
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>Whether a runner that has stopped at <paramref name="z"/> after step
    /// <paramref name="f"/> (and stays there: the plan has let go) meets nothing to the horizon.
    /// Mom only comes nearer, so her last step tells; with no car box level with the runner,
    /// none can reach it. False only means: step on and look.</summary>
    bool StaysClear(in View v, int f, float z, bool cars)
    {
        if (v.MomChasing && (v.MomSpeed < 0 || Hits(v, (int)(Horizon / Dt), z, cars: false, out _))) return false;
        if (!cars) return true;
        float rMinZ = v.RunnerMin.Z + z - Margin, rMaxZ = v.RunnerMax.Z + z + Margin;
        for (int i = 0; i < m_nearCount; i++)
        {
            ref readonly var h = ref m_near[i];
            if (!(h.Max.Z < rMinZ || h.Min.Z > rMaxZ)) return false;
        }
        return true;
    }

    /// <summary>The run controller's own steps: a press reaches top speed almost at once (Arcade
    /// at once), a coast loses the braking rate each second (Arcade stops dead).</summary>
    static void Step(in View v, bool hold, ref float speed, ref float z)
    {
        if (hold) speed = v.Arcade || speed >= Dt * v.MaxSpeed ? v.MaxSpeed : speed + Dt * v.Braking;
        else if (v.Arcade) speed = 0;
        else speed = speed > 0 ? MathF.Max(0, speed - Dt * v.Braking) : 0;
        z += speed * Dt;
    }

    /// <summary>Whether the runner, <paramref name="z"/> on from where it stands, meets Mom (or,
    /// with <paramref name="cars"/>, a car: its index in the near list) at step <paramref name="f"/>.</summary>
    bool Hits(in View v, int f, float z, bool cars, out int car)
    {
        float t = f * Dt;
        car = -1;
        float rMinZ = v.RunnerMin.Z + z - Margin, rMaxZ = v.RunnerMax.Z + z + Margin;
        if (v.MomChasing && v.MomFrontZ + v.MomSpeed * t >= rMinZ + Margin) return true;
        if (!cars) return false;
        for (int i = 0; i < m_nearCount; i++)
        {
            ref readonly var h = ref m_near[i];
            if (h.Max.Z < rMinZ || h.Min.Z > rMaxZ) continue;
            float dx = Shift(h, t);
            if (h.Max.X + dx >= v.RunnerMin.X - Margin && h.Min.X + dx <= v.RunnerMax.X + Margin) { car = i; return true; }
        }
        return false;
    }

    /// <summary>When the runner would first meet a car or Mom if it held the accelerator for
    /// <paramref name="holdFor"/> seconds and then let go (or braked at once); infinity if never
    /// within the horizon.</summary>
    float FirstHit(in View v, float holdFor, bool brake)
    {
        return FirstHit(v, holdFor, brake, m_skill.DelayFrames, m_applied == BotAction.Hold);
    }

    /// <param name="lead">Frames before the plan takes over, in which the hands still do what
    /// they do now (<paramref name="holding"/>): a slow player knows its hands lag.</param>
    float FirstHit(in View v, float holdFor, bool brake, int lead, bool holding)
    {
        float speed = v.Speed, z = 0;
        // Standing still after a boost, cars pass through the runner until it moves again.
        bool immune = v.Immune && holdFor <= 0 && !holding;
        int holdFrames = (int)MathF.Round(holdFor / Dt), frames = (int)(Horizon / Dt);
        for (int f = 1; f <= frames; f++)
        {
            bool hold = f <= lead ? holding : f - lead <= holdFrames;
            if (brake && f > lead) speed = 0;
            else Step(v, hold, ref speed, ref z);
            if (speed > 0) immune = false;
            if (Hits(v, f, z, cars: !immune, out int car))
            {
                if (Trace && holdFor == 0 && car >= 0)
                {
                    ref readonly var h = ref m_near[car];
                    m_why += $" [{h.Box.gameObject} x {h.Min.X:0.0}..{h.Max.X:0.0} z {h.Min.Z:0.0}..{h.Max.Z:0.0}]";
                }
                return f * Dt;
            }
            // Stopped for good once the plan has let go (or braked): nothing left to step.
            bool letGo = brake ? f > lead : f > lead + holdFrames;
            if (speed == 0 && letGo && StaysClear(v, f, z, cars: !immune)) return float.PositiveInfinity;
        }
        return float.PositiveInfinity;
    }

    /// <summary>How far a car moves across the road in <paramref name="t"/> seconds, wrapping as it does.</summary>
    static float Shift(in Near car, float t)
    {
        if (!car.HasCar) return 0;
        float x0 = car.X0;
        float d = t * car.Speed;
        float x = car.Dir == 1 ? x0 - d : x0 + d;
        const float W = CCarsManager.WrapX;
        if (car.Dir == 1) { while (x < -W) x += 2 * W; }
        else { while (x > W) x -= 2 * W; }
        // The tile may be turned: the move is along the car's parent x, not the world's.
        return !car.HasParent ? x - x0 : Vector3.TransformNormal(new Vector3(x - x0, 0, 0), car.Parent).X;
    }
}

/// <summary>The bots' own random numbers (splitmix64), apart from the game's so a bot never
/// changes the road it is shown.</summary>
sealed class SplitRandom(ulong seed)
{
    ulong m_state = seed;

    public ulong Next()
    {
        ulong z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    public static ulong Mix(params ulong[] parts)
    {
        ulong h = 0x243F6A8885A308D3UL;
        foreach (var p in parts) h = new SplitRandom(h ^ p).Next();
        return h;
    }
}
