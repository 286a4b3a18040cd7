using System.Numerics;

namespace Runaway.Engine;

/// <summary>Keys the game and hosts care about.</summary>
public enum Key
{
    None = 0,
    Space, Up, Down, Left, Right, Enter, Escape, Backspace, Tab,
    B, P, F11, PageUp, PageDown,
    A, C, D, E, F, G, H, I, J, K, L, M, N, O, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    /// <summary>Either Shift key.</summary>
    Shift,
    Count
}

/// <summary>Buttons of a gamepad, by their place on a common layout (A the lower face button).
/// The right trigger counts as a button once pulled past half way.</summary>
public enum PadButton
{
    A, B, X, Y, Start, DpadUp, DpadDown, DpadLeft, DpadRight, RightTrigger,
    Count
}

/// <summary>The first connected gamepad as the backend saw it this frame. The d-pad's presses
/// also carry the left stick's pushes, repeated while it is held over.</summary>
public sealed class GamepadState
{
    public bool Connected;
    public readonly bool[] Pressed = new bool[(int)PadButton.Count];
    public readonly bool[] Released = new bool[(int)PadButton.Count];
    public readonly bool[] Held = new bool[(int)PadButton.Count];
    /// <summary>Left stick after the dead zone, -1..1, y up.</summary>
    public Vector2 LeftStick;
    /// <summary>Right trigger, 0 (let go) .. 1 (pulled in).</summary>
    public float RightTrigger;

    internal void BeginFrame() { Array.Clear(Pressed); Array.Clear(Released); }
}

/// <summary>
/// What the backend saw since the last frame. The backend fills it once per frame before the
/// update; a press and a release inside one frame still count as a press.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer position in user-interface units (origin at the centre, y up).</summary>
    public Vector2 PointerPosition;
    public bool PointerPressed;   // went down this frame
    public bool PointerReleased;  // went up this frame
    public bool PointerHeld;      // down at the end of this frame
    public float Wheel;           // wheel movement this frame, positive away from the user
    public bool BackPressed;
    public bool FocusLost;        // the window lost focus or was minimised this frame
    public bool QuitRequested;    // the window's close button
    public readonly bool[] KeyPressed = new bool[(int)Key.Count];
    public readonly bool[] KeyReleased = new bool[(int)Key.Count];
    public readonly bool[] KeyHeld = new bool[(int)Key.Count];
    /// <summary>Characters typed this frame (ASCII on the desktop).</summary>
    public readonly System.Text.StringBuilder TypedText = new();
    public readonly GamepadState Pad = new();

    /// <summary>Clears the per-frame edges; held states stay.</summary>
    public void BeginFrame()
    {
        PointerPressed = PointerReleased = false;
        Wheel = 0; BackPressed = false; FocusLost = false; QuitRequested = false;
        Array.Clear(KeyPressed); Array.Clear(KeyReleased);
        TypedText.Clear();
        Pad.BeginFrame();
    }
}

/// <summary>Input as the game reads it during a frame.</summary>
public static class Input
{
    internal static InputState State = new();

    public static Vector2 pointerPosition => State.PointerPosition;
    public static bool GetPointerDown() => State.PointerPressed;
    public static bool GetPointerUp() => State.PointerReleased;
    public static bool GetPointer() => State.PointerHeld;
    public static float wheel => State.Wheel;
    public static bool GetKeyDown(Key k) => State.KeyPressed[(int)k];
    public static bool GetKeyUp(Key k) => State.KeyReleased[(int)k];
    public static bool GetKey(Key k) => State.KeyHeld[(int)k];
    public static bool backPressed => State.BackPressed;
    public static bool focusLost => State.FocusLost;
    public static string typedText => State.TypedText.ToString();
    public static bool padConnected => State.Pad.Connected;
    public static bool GetPadDown(PadButton b) => State.Pad.Pressed[(int)b];
    public static bool GetPadUp(PadButton b) => State.Pad.Released[(int)b];
    public static bool GetPad(PadButton b) => State.Pad.Held[(int)b];

    /// <summary>A page turn asked for this frame by the wheel or the keys: +1 the next page (wheel
    /// towards the user, Right, Page Down, the d-pad's right), -1 the previous one (wheel away,
    /// Left, Page Up, the d-pad's left), else 0.</summary>
    public static int GetPageStep()
    {
        int step = 0;
        if (State.Wheel < 0 || GetKeyDown(Key.Right) || GetKeyDown(Key.PageDown) || GetPadDown(PadButton.DpadRight)) step++;
        if (State.Wheel > 0 || GetKeyDown(Key.Left) || GetKeyDown(Key.PageUp) || GetPadDown(PadButton.DpadLeft)) step--;
        return Math.Sign(step);
    }

    internal static void Reset() => State = new InputState();
}
