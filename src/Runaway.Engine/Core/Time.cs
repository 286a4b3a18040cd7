namespace Runaway.Engine;

/// <summary>Frame time. The host sets the raw frame duration; the game reads the scaled values.</summary>
public static class Time
{
    /// <summary>Scale applied to the frame duration; 0 freezes game time (pause).</summary>
    public static float timeScale { get; set; } = 1f;
    /// <summary>This frame's duration in game time (scaled).</summary>
    public static float deltaTime { get; private set; }
    /// <summary>This frame's duration in real time.</summary>
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Game time since the engine started, seconds (scaled).</summary>
    public static double time { get; private set; }
    /// <summary>Real time since the engine started, seconds.</summary>
    public static double unscaledTime { get; private set; }
    public static long frameCount { get; private set; }
    /// <summary>Steps in which game time moved on (a paused step does not count): the clock of a
    /// recorded run.</summary>
    public static long gameSteps { get; private set; }

    internal static void Reset()
    {
        timeScale = 1f; deltaTime = 0; unscaledDeltaTime = 0; time = 0; unscaledTime = 0; frameCount = 0; gameSteps = 0;
    }

    internal static void Advance(float rawSeconds)
    {
        unscaledDeltaTime = rawSeconds;
        deltaTime = rawSeconds * timeScale;
        time += deltaTime;
        unscaledTime += rawSeconds;
        frameCount++;
        if (deltaTime > 0) gameSteps++;
    }
}
