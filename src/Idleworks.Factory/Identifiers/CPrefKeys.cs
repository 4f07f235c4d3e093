namespace Idleworks.Factory.Identifiers;

/// <summary>Fixed boolean preference keys shared by the vehicles, workers, the cow and the upgrade panel.</summary>
public static class CPrefKeys
{
    public static string TruckFirstDelivery = "TruckFirstDelivery";
    public static string FirstBotUnlocked = "FirstBotUnlocked";
    public static string CandyBusUnlocked = "CandyBusUnlocked";
    public static string ForkliftUnlocked = "ForkliftUnlocked";
    public static string CowUnlocked = "CowUnlocked";
}
