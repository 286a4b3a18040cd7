/*
 * Checks that Input.GetPageStep turns wheel and key input into 1, -1 or 0, by placing a hand-made
 * InputState in the static Input.State. A negative wheel counts as forward, like Right and
 * PageDown.
 */
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class PageStepTests
{
    [Theory]
    [InlineData(-1f, Key.None, 1)]
    [InlineData(1f, Key.None, -1)]
    [InlineData(0f, Key.Right, 1)]
    [InlineData(0f, Key.PageDown, 1)]
    [InlineData(0f, Key.Left, -1)]
    [InlineData(0f, Key.PageUp, -1)]
    [InlineData(0f, Key.Up, 0)]
    [InlineData(1f, Key.Right, 0)] // both ways at once: stay
    [InlineData(0f, Key.None, 0)]
    public void The_wheel_and_the_paging_keys_turn_one_page(float wheel, Key key, int expected)
    {
        // The state is static, so the finally block puts it back even when the assertion fails.
        var saved = Input.State;
        try
        {
            var s = new InputState { Wheel = wheel };
            if (key != Key.None) s.KeyPressed[(int)key] = true;
            Input.State = s;
            Assert.Equal(expected, Input.GetPageStep());
        }
        finally { Input.State = saved; }
    }
}
