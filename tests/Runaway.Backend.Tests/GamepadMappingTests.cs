using System.Numerics;
using Raylib_cs;
using Runaway.Engine;
using Runaway.Engine.Raylib;

namespace Runaway.Backend.Tests;

/// <summary>raylib's gamepad readings as the engine's pad state: no pad is needed, the mapping is
/// fed samples as raylib would give them.</summary>
public class GamepadMappingTests
{
    const float Dt = 1f / 60f;

    static PadSample Sample(Action<PadSample>? set = null)
    {
        var s = new PadSample { Available = true, RightTrigger = -1 };
        set?.Invoke(s);
        return s;
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, PadButton.A)]
    [InlineData(GamepadButton.RightFaceRight, PadButton.B)]
    [InlineData(GamepadButton.RightFaceLeft, PadButton.X)]
    [InlineData(GamepadButton.RightFaceUp, PadButton.Y)]
    [InlineData(GamepadButton.MiddleRight, PadButton.Start)]
    [InlineData(GamepadButton.LeftFaceUp, PadButton.DpadUp)]
    [InlineData(GamepadButton.LeftFaceLeft, PadButton.DpadLeft)]
    [InlineData(GamepadButton.RightTrigger2, PadButton.RightTrigger)]
    public void A_button_held_for_three_frames_presses_once_and_releases_once(GamepadButton raw, PadButton pad)
    {
        var map = new GamepadMapper();
        var state = new GamepadState();
        var frames = new[] { false, true, true, true, false, false };
        var pressed = new List<int>(); var released = new List<int>();
        for (int f = 0; f < frames.Length; f++)
        {
            map.Map(Sample(s => s.Down[(int)raw] = frames[f]), Dt, state);
            Assert.True(state.Connected);
            Assert.Equal(frames[f], state.Held[(int)pad]);
            if (state.Pressed[(int)pad]) pressed.Add(f);
            if (state.Released[(int)pad]) released.Add(f);
            for (var other = PadButton.A; other < PadButton.Count; other++)
                if (other != pad) Assert.False(state.Held[(int)other], $"{other} held by {raw}");
        }
        Assert.Equal([1], pressed);
        Assert.Equal([4], released);
    }

    [Theory]
    // raw stick (raylib: y down) → the stick after the dead zone (y up)
    [InlineData(0.2f, 0f, 0f, 0f)]        // inside the dead zone: at rest
    [InlineData(0.15f, -0.15f, 0f, 0f)]   // a diagonal drift inside it too
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -0.625f, 0f, 0.5f)]   // halfway past the dead zone reads half, up
    [InlineData(-1f, 1f, -0.7071f, -0.7071f)] // a full diagonal stays on the rim
    public void The_dead_zone_rests_the_stick_and_the_rest_of_the_travel_starts_from_zero(float x, float y, float ex, float ey)
    {
        var state = new GamepadState();
        new GamepadMapper().Map(Sample(s => { s.LeftX = x; s.LeftY = y; }), Dt, state);
        Assert.Equal(ex, state.LeftStick.X, 3);
        Assert.Equal(ey, state.LeftStick.Y, 3);
    }

    [Fact]
    public void The_stick_pushed_over_is_a_d_pad_press_that_repeats_while_held_and_lets_go_late()
    {
        var map = new GamepadMapper();
        var state = new GamepadState();
        var presses = new List<int>();
        // Right for one second, eased off to 0.5 (still held) for a frame, then let go at 0.3.
        for (int f = 0; f < 60; f++)
        {
            map.Map(Sample(s => s.LeftX = 1), Dt, state);
            if (state.Pressed[(int)PadButton.DpadRight]) presses.Add(f);
            Assert.True(state.Held[(int)PadButton.DpadRight]);
        }
        // Pressed at once, again after the repeat delay, then at the repeat rate.
        Assert.Equal(0, presses[0]);
        Assert.InRange(presses[1], 23, 25);
        Assert.True(presses.Count >= 4);
        Assert.All(presses.Skip(2).Zip(presses.Skip(1)), p => Assert.InRange(p.First - p.Second, 6, 8));

        map.Map(Sample(s => s.LeftX = 0.6f), Dt, state);   // 0.47 past the dead zone: still over
        Assert.True(state.Held[(int)PadButton.DpadRight]);
        map.Map(Sample(s => s.LeftX = 0.45f), Dt, state);  // 0.27: let go
        Assert.False(state.Held[(int)PadButton.DpadRight]);
        Assert.True(state.Released[(int)PadButton.DpadRight]);
        // A push up (raylib's y is down) is the d-pad's up.
        map.Map(Sample(s => s.LeftY = -1), Dt, state);
        Assert.True(state.Pressed[(int)PadButton.DpadUp]);
    }

    [Theory]
    // raw trigger frames → held as a button each frame
    [InlineData(new[] { -1f, 0.2f, -0.2f, -0.5f, -1f }, new[] { false, true, true, false, false })] // pulled past half, let go below 0.3
    [InlineData(new[] { -1f, -0.1f, -0.1f }, new[] { false, false, false })]                           // 0.45: not pulled yet
    public void The_right_trigger_is_a_button_with_a_gap_between_pull_and_let_go(float[] raw, bool[] held)
    {
        var map = new GamepadMapper();
        var state = new GamepadState();
        for (int f = 0; f < raw.Length; f++)
        {
            map.Map(Sample(s => s.RightTrigger = raw[f]), Dt, state);
            Assert.Equal(held[f], state.Held[(int)PadButton.RightTrigger]);
            Assert.Equal((raw[f] + 1) / 2, state.RightTrigger, 3);
        }
    }

    [Fact]
    public void A_pad_without_a_trigger_axis_or_one_unplugged_presses_nothing()
    {
        var map = new GamepadMapper();
        var state = new GamepadState();
        map.Map(Sample(s => s.RightTrigger = null), Dt, state); // raylib would read 0, half pulled
        Assert.False(state.Held[(int)PadButton.RightTrigger]);
        Assert.Equal(0f, state.RightTrigger);

        map.Map(Sample(s => { s.Down[(int)GamepadButton.RightFaceDown] = true; s.LeftX = 1; }), Dt, state);
        Assert.True(state.Held[(int)PadButton.A]);
        map.Map(new PadSample { Available = false, LeftX = 1 }, Dt, state);
        Assert.False(state.Connected);
        Assert.True(state.Released[(int)PadButton.A]);
        Assert.True(state.Released[(int)PadButton.DpadRight]);
        Assert.Equal(Vector2.Zero, state.LeftStick);
        Assert.DoesNotContain(true, state.Held);
    }
}
