using Idleworks.Factory.Identifiers;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>A save folder of the shipped level past its onboarding, with the given unlock zones bought.</summary>
internal static class WorkerSave
{
    static readonly ETutorialJobIds[] Onboarding =
    {
        ETutorialJobIds.UnlockFirstFactroy, ETutorialJobIds.GetIngridients, ETutorialJobIds.PuIngredients, ETutorialJobIds.GetDough,
        ETutorialJobIds.PutDough, ETutorialJobIds.GetCandy, ETutorialJobIds.SellCandy, ETutorialJobIds.LookAtNextMachine,
    };

    /// <summary>The four line zones.</summary>
    public static readonly int[] Lines = { 1, 3, 8, 14 };

    /// <summary>Every worker zone of the four lines, the chocolate ones included.</summary>
    public static readonly int[] Workers = { 2, 4, 5, 6, 7, 10, 11, 12, 13, 16, 17, 18, 19, 23, 25 };

    public static void Write(ScratchFolder saves, int coins, IEnumerable<int> open_zones)
    {
        using var store = new SqlitePreferenceStore(saves.File("prefs.sqlite"));
        foreach (int zone in open_zones) store.SetInt("pubUnlockpriv" + zone + "Locked", 0);
        store.SetInt("currency_0intval", coins);
        store.SetInt("onboardingcomplete", 1);
        foreach (var id in Onboarding) store.SetInt("job_" + (int)id + "_completecount", 1);
    }
}
