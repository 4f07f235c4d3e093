namespace Idleworks.Factory.Courier;

/// <summary>The mobile courier's states; one transition per update.</summary>
public enum EMobileCourierState
{
    Idle = 0,
    Init = 1,
    WaitStartTime = 2,
    Start = 3,
    WaitBase = 4,
    WaitLoad = 5,
    PayMoneyStart = 6,
    WaitMoneyPay = 7,
    WaitDestroyWaypoint = 8,
    DisposeStack = 9,
    WaitUnload = 10,
}
