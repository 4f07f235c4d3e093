namespace Idleworks.Engine.Physics;

/// <summary>An angular limit of a joint: the angle in degrees, plus the bounciness and contact distance kept with it.</summary>
public struct JointLimit
{
    public float Limit;
    /// <summary>Kept for the level data; the simplified joint stops at its limit without bouncing.</summary>
    public float Bounciness;
    /// <summary>Kept for the level data; the simplified joint does not use it.</summary>
    public float ContactDistance;

    public JointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }
}
