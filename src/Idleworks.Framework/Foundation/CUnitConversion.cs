/*
 * Converts speeds: 3600 s / 1000 m gives 3.6, so 10 becomes 36.
 */
namespace Idleworks.Framework.Foundation;

public static class CUnitConversion
{
    public static float MeterPerSecToKilometersPerHour(float val) => val * 3.6f;
}
