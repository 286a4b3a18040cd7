using System.Globalization;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// How the sound measures, since no speaker is attached here: every clip rendered as the game
/// makes it (peak, loudest 400 ms, clicks, onset, the share above 10 kHz) and the busiest moments
/// of play rendered through the window's mixer, beside a plain sum with hard restarts (what a
/// mixer without fades or limiter makes). Writes every clip and scene as a WAV file into
/// artifacts/sound/ for sox.
/// </summary>
static class SoundCheckBench
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Run()
    {
        string dir = Path.Combine(FindRepo(), "artifacts", "sound");
        Directory.CreateDirectory(dir);
        int rate = SoundDsp.Rate;
        var music = SoundChecks.ToFloat(SoundChecks.Clip(GameSounds.Music));
        double musicLow = SoundChecks.LowEnd(music, music: true);
        Console.WriteLine("clip                  kind          secs  peak dBFS  loud400 LUFS  clicks  onset ms  >10k dB  low-end dB");
        foreach (var c in SoundChecks.Clips())
        {
            var x = SoundChecks.ToFloat(c);
            var kind = SoundChecks.KindOf(c.Name);
            // The music loops: its seam is measured across the wrap, not as two ends.
            var clicks = kind == SoundChecks.Kind.Music ? AudioMeter.Clicks([.. x, .. x.AsSpan(0, rate)], rate, ends: false) : AudioMeter.Clicks(x, rate);
            string low = kind == SoundChecks.Kind.FootStep ? F(SoundChecks.LowEnd(x, false) - musicLow, "+0.0;-0.0") : kind == SoundChecks.Kind.Music ? "(ref)" : "";
            Console.WriteLine($"{c.Name,-21} {kind,-12} {F(c.Length, "0.00"),5}  {F(AudioMeter.PeakDb(x), "0.0"),9}  {F(AudioMeter.LoudestMomentary(x, rate), "0.0"),12}  {clicks.Count,6}  {F(AudioMeter.Onset(x, rate) * 1000, "0.0"),8}  {F(AudioMeter.HighBandShareDb(x, rate, 10000), "0.0"),7}  {low,10}"
                + (clicks.Count > 0 ? "   clicks at " + string.Join(", ", clicks.Take(6).Select(k => $"{k.Seconds * 1000:0} ms ({k.JumpDb:0} dB)")) : ""));
            Wav.Write(Path.Combine(dir, c.Name + ".wav"), x, rate);
        }
        Console.WriteLine();
        Console.WriteLine("scene                              plain: peak dBFS  over  clicks   mixed: peak dBFS  over  clicks");
        foreach (var s in SoundChecks.Scenes())
        {
            var plain = SoundChecks.Render(s, plainSum: true);
            var mixed = SoundChecks.Render(s);
            Console.WriteLine($"{s.Name,-34} {F(AudioMeter.PeakDb(plain), "0.0"),16}  {AudioMeter.Over(plain, SoundChecksCeiling),4}  {AudioMeter.Clicks(plain, rate, ends: false).Count,6}   {F(AudioMeter.PeakDb(mixed), "0.0"),16}  {AudioMeter.Over(mixed, SoundChecksCeiling),4}  {AudioMeter.Clicks(mixed, rate, ends: false).Count,6}");
            // A scene ends mid-sound: its end is not a click.
            var mc = AudioMeter.Clicks(mixed, rate, ends: false);
            if (mc.Count > 0) Console.WriteLine("    mixed clicks at " + string.Join(", ", mc.Take(6).Select(k => $"{k.Seconds * 1000:0} ms ({k.JumpDb:0} dB)")));
            string file = string.Concat(s.Name.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_'));
            Wav.Write(Path.Combine(dir, "mix_" + file + ".wav"), mixed, rate);
            Wav.Write(Path.Combine(dir, "plain_" + file + ".wav"), plain, rate);
        }
        Console.WriteLine("(over: samples above -1 dBFS)");
        Console.WriteLine($"wav files: {dir}");
    }

    const float SoundChecksCeiling = 0.8913f;

    static string F(double v, string fmt) => v.ToString(fmt, Inv);

    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Runaway.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    static class Wav
    {
        /// <summary>32-bit float mono, so a level over full scale stays visible to sox.</summary>
        public static void Write(string path, float[] x, int rate)
        {
            using var w = new BinaryWriter(File.Create(path));
            w.Write("RIFF"u8); w.Write(36 + x.Length * 4); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)1); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)32);
            w.Write("data"u8); w.Write(x.Length * 4);
            foreach (var v in x) w.Write(v);
        }
    }
}
