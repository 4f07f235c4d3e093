using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Identifiers;

/// <summary>
/// The game's event keys on top of the framework's. The event system makes a subject for every key up to 256, so
/// these need no registration. 105 is shared by the camera switch and the (unpublished) booster grant, which is
/// harmless while nothing publishes the booster keys.
/// </summary>
public class CProductSpecificGameSubjects : CGameSubjects
{
    public static int TempKey = 100;
    public static int OnBotSlapped = 101;
    public static int OnBusDeliveryStarted = 102;
    public static int OnLineOpened = 103;
    public static int OnUpgradeTutorialFinished = 104;
    public static int OnCameraChange = 105;
    public static int MachineBoosterGranded = 105;
    public static int MachineBoosterStoped = 106;
}
