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
    Count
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

    /// <summary>Clears the per-frame edges; held states stay.</summary>
    public void BeginFrame()
    {
        PointerPressed = PointerReleased = false;
        Wheel = 0; BackPressed = false; FocusLost = false; QuitRequested = false;
        Array.Clear(KeyPressed); Array.Clear(KeyReleased);
        TypedText.Clear();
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

    /// <summary>A page turn asked for this frame by the wheel or the keys: +1 the next page (wheel
    /// towards the user, Right, Page Down), -1 the previous one (wheel away, Left, Page Up), else 0.</summary>
    public static int GetPageStep()
    {
        int step = 0;
        if (State.Wheel < 0 || GetKeyDown(Key.Right) || GetKeyDown(Key.PageDown)) step++;
        if (State.Wheel > 0 || GetKeyDown(Key.Left) || GetKeyDown(Key.PageUp)) step--;
        return Math.Sign(step);
    }

    internal static void Reset() => State = new InputState();
}
