/*
 * Numbers the application root's states from 0 to 27 without gaps, running through menu, restart,
 * level, ad, result and loading stages. Because the plain ints are stored, renumbering a member
 * would change what an earlier value means; 28 is the next free number.
 */
namespace Idleworks.Framework.App;

/// <summary>States of the application root; the numbers are stored and compared as plain ints.</summary>
public enum EAppState
{
    Init = 0,
    MainMenu = 1,
    MainMenuAfterSkip = 2,
    MainMenuEntered = 3,
    RestartEnter = 4,
    RestartExit = 5,
    WaitRestartSceneLoad = 6,
    AutoRestart = 7,
    StartLevel = 8,
    WaitLevelFinish = 9,
    SendGameEndAnalytics = 10,
    WaitGameEndAnalyticsToBeSend = 11,
    StartPostGameEndProcesses = 12,
    WaitLevelFinishAd = 13,
    WaitLevelFinishAdClose = 14,
    WaitForRewardedAdShowUp = 15,
    WaitRewardedVideoClose = 16,
    RewardedAdCompleteRewardReceived = 17,
    RewardedAdDeliverRewardedCoins = 18,
    RewardedAdFailed = 19,
    RewardedAdShowUpTimeout = 20,
    ResultDisplay = 21,
    WaitLevelSwitch = 22,
    Wait = 23,
    LoadingMenuEnter = 24,
    LoadingMenuWait = 25,
    LoadingMenuComplete = 26,
    LoadingMenuTimeout = 27,
}
