using System.Buffers.Binary;
using System.IO.Hashing;

namespace Runaway.Game;

/// <summary>What a press of the run's controls did.</summary>
public enum ReplayAction : byte { PressAccelerator = 0, ReleaseAccelerator = 1, PressBrake = 2 }

/// <summary>Where in a step a press reached the run: the order inside a step decides what the
/// other components see, so a replay feeds each press in where it came.</summary>
public enum ReplaySite : byte
{
    /// <summary>With the pointer, before any update (or between steps, as a test does).</summary>
    Input = 0,
    /// <summary>From the keys, in the accelerator button's update.</summary>
    Keys = 1,
    /// <summary>From the run controller's own update (a lifted touch, a lost focus).</summary>
    Controller = 2,
}

/// <summary>
/// Everything that decides one run: its seeds, mode, character, the figures it started with,
/// and each press with its step; beside it, the runner's distance every few steps for the ghost,
/// and how the run ended. Its arrays are made once, so recording costs nothing per frame; a run
/// longer than they hold stops being recorded (and is not kept as a best).
/// </summary>
public sealed class ReplayRecord
{
    public const int MaxEvents = 8192;
    /// <summary>The runner's distance is kept every this many steps.</summary>
    public const int SampleEvery = 4;
    /// <summary>Half an hour of samples at 60 steps a second.</summary>
    public const int MaxSamples = 30 * 60 * 60 / SampleEvery;

    public const uint Magic = 0x5950_524E; // "NRPY" little-endian
    public const ushort Version = 1;
    const int HeaderSize = 4 + 2 + 2 + 4;
    const int FixedSize = 8 * 5 + 4 * 6 + 4 * 8 + 4 * 7;

    // ---- what decides the run ---------------------------------------------------------------
    public ulong WorldSeed;
    public RunRandom.Seeds Seeds;
    public int Mode, Character, StartItems, CBIndex;
    public int BonusScore, Revives, Brakes;
    public float MaxSpeed, GoSpeed, BoostSpeed, BoostPower, MomZ, EventCoin;
    public bool SafeZone;

    // ---- the presses ---------------------------------------------------------------------
    public readonly int[] EventStep = new int[MaxEvents];
    public readonly byte[] EventCode = new byte[MaxEvents];
    public int EventCount;

    // ---- the runner's distance, for the ghost -------------------------------------------
    public readonly float[] SampleZ = new float[MaxSamples];
    public int SampleCount;

    // ---- how it ended ----------------------------------------------------------------------
    public bool Ended, Overflowed;
    public int EndStep, EndType, Distance, Score, Coins;
    /// <summary>A fold of the world's state at every step (runner, Mom, coins, traffic, the
    /// tiles laid): a replay that drifts anywhere ends with another one.</summary>
    public ulong Trace;

    public static byte Code(ReplayAction a, ReplaySite s) => (byte)((int)a | ((int)s << 4));
    public static ReplayAction ActionOf(byte code) => (ReplayAction)(code & 0xF);
    public static ReplaySite SiteOf(byte code) => (ReplaySite)(code >> 4);

    public void Clear()
    {
        EventCount = SampleCount = 0;
        Ended = Overflowed = false;
        EndStep = EndType = Distance = Score = Coins = 0;
        Trace = 0;
    }

    public void AddEvent(int step, ReplayAction a, ReplaySite s)
    {
        if (EventCount == MaxEvents) { Overflowed = true; return; }
        EventStep[EventCount] = step;
        EventCode[EventCount] = Code(a, s);
        EventCount++;
    }

    public void AddSample(float z)
    {
        if (SampleCount == MaxSamples) { Overflowed = true; return; }
        SampleZ[SampleCount++] = z;
    }

    /// <summary>The runner's distance at a step, between the samples; the last one after the end.</summary>
    public float ZAt(float step)
    {
        if (SampleCount == 0) return 0;
        float i = step / SampleEvery;
        if (i <= 0) return SampleZ[0];
        int a = (int)i;
        if (a >= SampleCount - 1) return SampleZ[SampleCount - 1];
        float t = i - a;
        return SampleZ[a] + (SampleZ[a + 1] - SampleZ[a]) * t;
    }

    public void CopyFrom(ReplayRecord o)
    {
        WorldSeed = o.WorldSeed; Seeds = o.Seeds;
        Mode = o.Mode; Character = o.Character; StartItems = o.StartItems; CBIndex = o.CBIndex;
        BonusScore = o.BonusScore; Revives = o.Revives; Brakes = o.Brakes;
        MaxSpeed = o.MaxSpeed; GoSpeed = o.GoSpeed; BoostSpeed = o.BoostSpeed; BoostPower = o.BoostPower;
        MomZ = o.MomZ; EventCoin = o.EventCoin; SafeZone = o.SafeZone;
        EventCount = o.EventCount;
        Array.Copy(o.EventStep, EventStep, o.EventCount);
        Array.Copy(o.EventCode, EventCode, o.EventCount);
        SampleCount = o.SampleCount;
        Array.Copy(o.SampleZ, SampleZ, o.SampleCount);
        Ended = o.Ended; Overflowed = o.Overflowed;
        EndStep = o.EndStep; EndType = o.EndType; Distance = o.Distance; Score = o.Score; Coins = o.Coins; Trace = o.Trace;
    }

    // ---- the file --------------------------------------------------------------------------
    // magic u32, version u16, reserved u16, payload length u32, payload, CRC-32 of the payload u32;
    // every number little-endian.

    public byte[] ToBytes()
    {
        int payload = FixedSize + 4 + EventCount * 5 + 4 + SampleCount * 4;
        var b = new byte[HeaderSize + payload + 4];
        var w = new Writer(b, 0);
        w.U32(Magic); w.U16(Version); w.U16(0); w.I32(payload);
        w.U64(WorldSeed); w.U64(Seeds.Road); w.U64(Seeds.Items); w.U64(Seeds.Cosmetic); w.U64(Trace);
        w.I32(Mode); w.I32(Character); w.I32(StartItems); w.I32(CBIndex); w.I32(BonusScore); w.I32(Revives);
        w.I32(Brakes); w.F32(MaxSpeed); w.F32(GoSpeed); w.F32(BoostSpeed); w.F32(BoostPower); w.F32(MomZ); w.F32(EventCoin);
        w.I32(SafeZone ? 1 : 0);
        w.I32(EndStep); w.I32(EndType); w.I32(Distance); w.I32(Score); w.I32(Coins); w.I32(Ended ? 1 : 0); w.I32(0);
        w.I32(EventCount);
        for (int i = 0; i < EventCount; i++) { w.I32(EventStep[i]); w.U8(EventCode[i]); }
        w.I32(SampleCount);
        for (int i = 0; i < SampleCount; i++) w.F32(SampleZ[i]);
        w.U32(Crc32.HashToUInt32(b.AsSpan(HeaderSize, payload)));
        return b;
    }

    /// <summary>Reads a file's bytes; null, with the reason, for anything that is not a whole
    /// record of this version.</summary>
    public static ReplayRecord? FromBytes(ReadOnlySpan<byte> b, out string? why)
    {
        why = null;
        if (b.Length < HeaderSize + 4) { why = "too short"; return null; }
        if (BinaryPrimitives.ReadUInt32LittleEndian(b) != Magic) { why = "not a replay"; return null; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(b[4..]);
        if (version != Version) { why = $"version {version}, this game reads {Version}"; return null; }
        int payload = BinaryPrimitives.ReadInt32LittleEndian(b[8..]);
        if (payload < FixedSize + 8 || payload != b.Length - HeaderSize - 4) { why = "wrong length"; return null; }
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(b[(HeaderSize + payload)..]);
        if (Crc32.HashToUInt32(b.Slice(HeaderSize, payload)) != crc) { why = "checksum mismatch"; return null; }

        var r = new ReplayRecord();
        var x = new Reader(b[HeaderSize..(HeaderSize + payload)]);
        r.WorldSeed = x.U64();
        r.Seeds = new RunRandom.Seeds(x.U64(), x.U64(), x.U64());
        r.Trace = x.U64();
        r.Mode = x.I32(); r.Character = x.I32(); r.StartItems = x.I32(); r.CBIndex = x.I32(); r.BonusScore = x.I32(); r.Revives = x.I32();
        r.Brakes = x.I32(); r.MaxSpeed = x.F32(); r.GoSpeed = x.F32(); r.BoostSpeed = x.F32(); r.BoostPower = x.F32(); r.MomZ = x.F32(); r.EventCoin = x.F32();
        r.SafeZone = x.I32() != 0;
        r.EndStep = x.I32(); r.EndType = x.I32(); r.Distance = x.I32(); r.Score = x.I32(); r.Coins = x.I32(); r.Ended = x.I32() != 0; x.I32();
        int events = x.I32();
        if (events < 0 || events > MaxEvents || x.Left < events * 5 + 4) { why = "wrong length"; return null; }
        for (int i = 0; i < events; i++)
        {
            r.EventStep[i] = x.I32();
            r.EventCode[i] = x.U8();
            if (r.EventStep[i] < 0 || (i > 0 && r.EventStep[i] < r.EventStep[i - 1]) || (r.EventCode[i] & 0xF) > 2 || (r.EventCode[i] >> 4) > 2)
            { why = "events out of order"; return null; }
        }
        r.EventCount = events;
        int samples = x.I32();
        if (samples < 0 || samples > MaxSamples || x.Left != samples * 4) { why = "wrong length"; return null; }
        for (int i = 0; i < samples; i++)
        {
            r.SampleZ[i] = x.F32();
            if (!float.IsFinite(r.SampleZ[i])) { why = "bad sample"; return null; }
        }
        r.SampleCount = samples;
        if (!r.Ended || r.Mode is < GameLevel.Easy or > GameLevel.Arcade || r.Character < 0 || r.Character >= Config.GetMaxCharacterCnt())
        { why = "not a finished run of this game"; return null; }
        return r;
    }

    ref struct Writer(byte[] b, int at)
    {
        readonly Span<byte> _b = b;
        int _at = at;
        public void U8(byte v) => _b[_at++] = v;
        public void U16(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(_b[_at..], v); _at += 2; }
        public void U32(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(_b[_at..], v); _at += 4; }
        public void I32(int v) { BinaryPrimitives.WriteInt32LittleEndian(_b[_at..], v); _at += 4; }
        public void U64(ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(_b[_at..], v); _at += 8; }
        public void F32(float v) { BinaryPrimitives.WriteSingleLittleEndian(_b[_at..], v); _at += 4; }
    }

    ref struct Reader(ReadOnlySpan<byte> b)
    {
        readonly ReadOnlySpan<byte> _b = b;
        int _at;
        public readonly int Left => _b.Length - _at;
        public byte U8() => _b[_at++];
        public int I32() { int v = BinaryPrimitives.ReadInt32LittleEndian(_b[_at..]); _at += 4; return v; }
        public ulong U64() { ulong v = BinaryPrimitives.ReadUInt64LittleEndian(_b[_at..]); _at += 8; return v; }
        public float F32() { float v = BinaryPrimitives.ReadSingleLittleEndian(_b[_at..]); _at += 4; return v; }
    }
}
