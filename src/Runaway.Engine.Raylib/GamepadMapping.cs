using System.Numerics;
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>What raylib reports of one gamepad in a frame: the buttons held (by raylib's
/// <see cref="GamepadButton"/> number) and the axes as raylib gives them (stick y down, triggers
/// -1 let go .. 1 pulled in).</summary>
public sealed class PadSample
{
    public bool Available;
    public readonly bool[] Down = new bool[(int)GamepadButton.RightThumb + 1];
    public float LeftX, LeftY;
    /// <summary>Null when the pad has no such axis (raylib then reads 0, which is half pulled).</summary>
    public float? RightTrigger;

    public void Clear()
    {
        Available = false; Array.Clear(Down); LeftX = LeftY = 0; RightTrigger = null;
    }
}

/// <summary>
/// Turns raylib's gamepad readings into the engine's <see cref="GamepadState"/>: face buttons by
/// place (the lower one is A), a radial dead zone on the left stick, the stick pushed over as
/// d-pad presses, the d-pad repeating while held, and the right trigger as a button with a gap
/// between pulling and letting go so a trembling finger does not flicker it. Everything it
/// remembers lies in this object, so a run of samples always maps to the same states.
/// </summary>
public sealed class GamepadMapper
{
    public const float DeadZone = 0.25f;
    /// <summary>The stick counts as a d-pad push past this, and lets go below <see cref="StickLetGo"/>.</summary>
    public const float StickPush = 0.6f, StickLetGo = 0.4f;
    public const float TriggerPull = 0.5f, TriggerLetGo = 0.3f;
    /// <summary>A held direction presses again after this long, then every <see cref="RepeatEvery"/> (seconds).</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;

    static readonly (PadButton Pad, GamepadButton Raylib)[] s_buttons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    readonly bool[] _held = new bool[(int)PadButton.Count];
    PadButton _stick = PadButton.Count; // the d-pad direction the stick holds, Count for none
    float _repeatIn;
    PadButton _repeating = PadButton.Count;

    /// <summary>Maps one frame's sample; <paramref name="dt"/> is the frame's real time.</summary>
    public void Map(PadSample s, float dt, GamepadState into)
    {
        Array.Clear(into.Pressed); Array.Clear(into.Released);
        into.Connected = s.Available;
        if (!s.Available) s.Clear();

        var stick = ApplyDeadZone(new Vector2(s.LeftX, -s.LeftY));
        into.LeftStick = stick;
        _stick = StickDirection(stick, _stick);

        float trigger = s.RightTrigger is { } t ? Math.Clamp((t + 1) / 2, 0, 1) : 0;
        into.RightTrigger = trigger;

        Span<bool> now = stackalloc bool[(int)PadButton.Count];
        foreach (var (pad, rl) in s_buttons) now[(int)pad] = s.Down[(int)rl];
        if (_stick != PadButton.Count) now[(int)_stick] = true;
        bool wasPulled = _held[(int)PadButton.RightTrigger];
        now[(int)PadButton.RightTrigger] = s.Down[(int)GamepadButton.RightTrigger2] || trigger >= (wasPulled ? TriggerLetGo : TriggerPull);

        for (int i = 0; i < now.Length; i++)
        {
            into.Pressed[i] = now[i] && !_held[i];
            into.Released[i] = !now[i] && _held[i];
            into.Held[i] = _held[i] = now[i];
        }
        Repeat(into, dt);
    }

    /// <summary>The last direction pressed repeats while it stays held alone among the directions.</summary>
    void Repeat(GamepadState pad, float dt)
    {
        for (var d = PadButton.DpadUp; d <= PadButton.DpadRight; d++)
            if (pad.Pressed[(int)d]) { _repeating = d; _repeatIn = RepeatDelay; return; }
        if (_repeating == PadButton.Count || !pad.Held[(int)_repeating]) { _repeating = PadButton.Count; return; }
        _repeatIn -= dt;
        if (_repeatIn > 0) return;
        pad.Pressed[(int)_repeating] = true;
        _repeatIn += RepeatEvery;
        if (_repeatIn <= 0) _repeatIn = RepeatEvery; // a long stall repeats once, not in a burst
    }

    /// <summary>Below the dead zone the stick rests; past it the length starts again from 0 and reaches 1 at the rim.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v)
    {
        float len = v.Length();
        if (!(len > DeadZone)) return Vector2.Zero;
        float scaled = MathF.Min(1, (len - DeadZone) / (1 - DeadZone));
        return v / len * scaled;
    }

    /// <summary>The d-pad direction a stick reads as: its main axis once pushed past
    /// <see cref="StickPush"/>; a held direction lasts until that axis falls below <see cref="StickLetGo"/>.</summary>
    static PadButton StickDirection(Vector2 v, PadButton held)
    {
        if (held != PadButton.Count)
        {
            float along = held switch
            {
                PadButton.DpadUp => v.Y, PadButton.DpadDown => -v.Y, PadButton.DpadLeft => -v.X, _ => v.X,
            };
            if (along >= StickLetGo && MathF.Abs(along) >= MathF.Abs(held is PadButton.DpadUp or PadButton.DpadDown ? v.X : v.Y)) return held;
        }
        if (MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)) < StickPush) return PadButton.Count;
        return MathF.Abs(v.X) > MathF.Abs(v.Y)
            ? (v.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft)
            : (v.Y > 0 ? PadButton.DpadUp : PadButton.DpadDown);
    }

    /// <summary>Reads the first connected pad from raylib into a sample.</summary>
    internal static void Read(PadSample s, bool live)
    {
        s.Clear();
        if (!live) return;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib_cs.Raylib.IsGamepadAvailable(pad)) continue;
            s.Available = true;
            for (int b = 1; b < s.Down.Length; b++) s.Down[b] = Raylib_cs.Raylib.IsGamepadButtonDown(pad, (GamepadButton)b);
            s.LeftX = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            s.LeftY = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            if (Raylib_cs.Raylib.GetGamepadAxisCount(pad) > (int)GamepadAxis.RightTrigger)
                s.RightTrigger = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger);
            return;
        }
    }
}
