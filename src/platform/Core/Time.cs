namespace Jellimo.Platform;

/// <summary>The game's clock. It advances only while frames are stepped and the clock is not paused.</summary>
public static class Time
{
    /// <summary>The length of one frame; the engine always steps whole frames.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Seconds of game time since the engine started.</summary>
    public static double Now { get; internal set; }

    /// <summary>Game time that passed in this frame (0 while paused).</summary>
    public static float DeltaTime { get; internal set; } = FrameSeconds;

    /// <summary>Frames stepped since the engine started, paused ones included.</summary>
    public static long Frame { get; internal set; }

    /// <summary>Seconds of real time since the engine started, paused time included.</summary>
    public static double UnpausedNow { get; internal set; }

    /// <summary>The frame rate the game asks of the host.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        Now = 0;
        UnpausedNow = 0;
        Frame = 0;
        DeltaTime = FrameSeconds;
    }
}
