/*
 * Reshapes linear progress into eased progress for animation. Each curve is a pure function
 * written as an expanded polynomial, so calls share no state and need no order; the caller
 * computes t and applies the result to its own range. The Back and Elastic curves leave [0, 1]
 * even for t inside it, so a caller must accept such values.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>
/// Polynomial easing curves on t in [0, 1]. Nothing is clamped: outside [0, 1] the polynomial extrapolates.
/// Every curve gives 0 at 0 and 1 at 1. The coefficients are fixed: UI tweens, upgrades and coins are tuned on them.
/// </summary>
public static class Easing
{
    public static float InQuadratic(float t) => t * t;
    public static float InCubic(float t) => t * t * t;
    public static float InQuartic(float t) => t * t * t * t;
    public static float InQuintic(float t) => t * t * t * t * t;

    /// <summary>
    /// Mirrors InCubic as 1 - (1 - t)^3, so 0.5 gives 0.875; the quartic and quintic below mirror
    /// theirs the same way.
    /// </summary>
    public static float OutCubic(float t) => t * t * t - 3f * t * t + 3f * t;
    public static float OutQuartic(float t) => -(t * t * t * t) + 4f * t * t * t - 6f * t * t + 4f * t;
    public static float OutQuintic(float t) => t * t * t * t * t - 5f * t * t * t * t + 10f * t * t * t - 10f * t * t + 5f * t;
    public static float OutCubicSmall(float t) => -1.25f * t * t * t * t * t + 3f * t * t * t * t - 2.5f * t * t * t + 1.75f * t;

    public static float InOutCubic(float t) => 3f * t * t - 2f * t * t * t;
    public static float InOutQuintic(float t) => 6f * t * t * t * t * t - 15f * t * t * t * t + 10f * t * t * t;

    /// <summary>
    /// Fast at both ends and flat in the middle: the slope is 3 at 0 and 1, and 0 at t = 0.5.
    /// </summary>
    public static float OutInCubic(float t) => 4f * t * t * t - 6f * t * t + 3f * t;
    public static float OutInQuartic(float t) => 6f * t * t * t - 9f * t * t + 4f * t;

    /// <summary>
    /// Dips below 0 before rising: t = 0.5 gives 0.5 - 0.75 = -0.25. BackOutCubic mirrors it and
    /// overshoots to 1.25 there.
    /// </summary>
    public static float BackInCubic(float t) => 4f * t * t * t - 3f * t * t;
    public static float BackInQuartic(float t) => 2f * t * t * t * t + 2f * t * t * t - 3f * t * t;
    public static float BackOutCubic(float t) => 4f * t * t * t - 9f * t * t + 6f * t;
    public static float BackOutQuartic(float t) => -2f * t * t * t * t + 10f * t * t * t - 15f * t * t + 8f * t;

    /// <summary>
    /// Overshoots, then swings back under 1 before settling: about 1.17 at t = 0.2 and 0.91 at t =
    /// 0.5.
    /// </summary>
    public static float ElasticOutSmall(float t) => 33f * t * t * t * t * t - 106f * t * t * t * t + 126f * t * t * t - 67f * t * t + 15f * t;
    public static float ElasticOutBig(float t) => 56f * t * t * t * t * t - 175f * t * t * t * t + 200f * t * t * t - 100f * t * t + 20f * t;
    public static float ElasticInSmall(float t) => 33f * t * t * t * t * t - 59f * t * t * t * t + 32f * t * t * t - 5f * t * t;
    public static float ElasticInBig(float t) => 56f * t * t * t * t * t - 105f * t * t * t * t + 60f * t * t * t - 10f * t * t;
}
