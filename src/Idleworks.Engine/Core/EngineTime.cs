namespace Idleworks.Engine.Core;

/// <summary>
/// Engine time, advanced by the runtime once per frame. Scaled time stops when <see cref="Scale"/> is 0;
/// unscaled time always runs. Inside a fixed pass <see cref="Delta"/> is the fixed delta.
/// </summary>
public static class EngineTime
{
    internal static float _delta;
    internal static float _unscaledDelta;
    internal static float _scale = 1f;
    internal static float _fixedDelta = 0.02f;
    internal static bool _inFixedPass;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float Now { get; internal set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public static float UnscaledNow { get; internal set; }

    /// <summary>Scaled seconds of this frame (the fixed delta inside a fixed pass).</summary>
    public static float Delta => _inFixedPass ? _fixedDelta : _delta;

    public static float UnscaledDelta => _unscaledDelta;

    public static float FixedDelta
    {
        get => _fixedDelta;
        set => _fixedDelta = value > 0f ? value : 0.02f;
    }

    /// <summary>Multiplier of scaled time; 0 freezes it. Negative values are treated as 0.</summary>
    public static float Scale
    {
        get => _scale;
        set => _scale = value < 0f ? 0f : value;
    }

    public static int FrameCount { get; internal set; }

    /// <summary>The frame rate the host aims for; -1 lets it run as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Display refreshes per frame the host waits for: 1 follows the screen's refresh, 0 turns that off so that
    /// <see cref="TargetFrameRate"/> alone paces the frames.
    /// </summary>
    public static int VSyncCount { get; set; } = 1;

    public static bool InFixedPass => _inFixedPass;

    internal static void Reset()
    {
        Now = 0f;
        UnscaledNow = 0f;
        _delta = 0f;
        _unscaledDelta = 0f;
        _scale = 1f;
        _fixedDelta = 0.02f;
        _inFixedPass = false;
        FrameCount = 0;
        TargetFrameRate = 60;
        VSyncCount = 1;
    }
}
