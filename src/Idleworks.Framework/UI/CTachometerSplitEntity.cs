using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>One row of the tachometer's rating table: the parts from minimum to maximum (both inclusive) give the rating.</summary>
public class CTachometerSplitEntity
{
    public float MinimumAngleInDegrees;
    public float MaximumAngleInDegrees;
    public float RatingForThisSection;
}

/// <summary>The rating the player stopped the tachometer on.</summary>
public class CTachometerObserverArg : CObserverArgs
{
    public float TachometerRating;
}
