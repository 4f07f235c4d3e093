/*
 * Spins a coin a little on each frame that passes the DownSample check, after a starting turn on
 * the first frame. Creator and CoinValue play no part in the spin; CCoinFactory sets them when it
 * makes the coin.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>A coin lying in the level: it spins, remembers who dropped it and what it is worth before the collector's multiplier.</summary>
public class CCoin : Component
{
    [NonSerialized] public SceneObject? Creator;
    /// <summary>
    /// Read once, on the first frame, so it must be set before then; CCoinGroup adds its share in
    /// OnCreated.
    /// </summary>
    public float PhaseAngleDeg;
    public float RotationDeltaDegreePerSec = 270f;
    public int DownSample = 1;
    [NonSerialized] public int CoinValue;
    public bool RotateAroundLocalUp;
    public bool EnableRandomRotation;
    public CRangedFloatParam RotationRates = new();
    [NonSerialized] public int Counter;

    protected override void OnFirstFrame()
    {
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, PhaseAngleDeg * Transform.Deg2Rad) * Transform.Rotation;
        if (EnableRandomRotation) RotationDeltaDegreePerSec = RotationRates.GetRandom();
    }

    protected override void OnFrame()
    {
        // Zero or less is tested first, so the remainder never divides by zero; a DownSample of 3
        // turns the coin at counts 0, 3 and 6.
        if (DownSample <= 0 || Counter % DownSample == 0)
        {
            var axis = RotateAroundLocalUp ? Transform.Up : Vector3.UnitY;
            float angle = EngineTime.Delta * RotationDeltaDegreePerSec * Transform.Deg2Rad;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle) * Transform.Rotation;
        }
        Counter++;
    }

    public int GetCoinValue() => CoinValue;
    public SceneObject? GetCreator() => Creator;
}
