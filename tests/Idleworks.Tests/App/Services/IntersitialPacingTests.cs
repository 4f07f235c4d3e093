/*
 * Checks how the time between interstitials is measured, both within a run and across a restart
 * that keeps the preference store. The pacing class is static and works from engine time, so each
 * test creates a rig, steps its clock and then asks whether 90 s have passed.
 */
using Idleworks.Framework.App;

namespace Idleworks.Tests.App.Services;

public class IntersitialPacingTests
{
    [Fact]
    public void A_time_saved_by_an_earlier_run_neither_holds_back_nor_pushes_this_runs_interstitials()
    {
        IPreferenceStore store;
        using (var first = ServicesRig.Create())
        {
            first.Host.StepSeconds(500f);
            CIntersitialAdPacing.MarkAdDisplayTime();
            Assert.Equal(EngineTime.Now, CIntersitialAdPacing.GetLastIntersitialTime());
            // The store is carried out of the first rig so that the second run finds the saved
            // time.
            store = first.Store;
        }

        // The restarted run's clock starts at 0: the saved 500 s lies in its future.
        using var second = ServicesRig.Create(store);
        Assert.True(store.HasKey(CIntersitialAdPacing.LastIntersitialTimeKey));
        second.Host.StepSeconds(95f);
        // The saved 500 s is ignored and reads as 0, so the interval is 95 - 0 = 95 s.
        Assert.Equal(0f, CIntersitialAdPacing.GetLastIntersitialTime());
        Assert.True(CIntersitialAdPacing.IsIntervalPassed(90f));

        // An interstitial of this run paces the next one as usual.
        CIntersitialAdPacing.MarkAdDisplayTime();
        second.Host.StepSeconds(60f);
        Assert.False(CIntersitialAdPacing.IsIntervalPassed(90f));
        // 60 + 31 = 91 s since the mark, just over the interval.
        second.Host.StepSeconds(31f);
        Assert.True(CIntersitialAdPacing.IsIntervalPassed(90f));
    }

    [Fact]
    public void Without_an_interstitial_in_this_run_the_interval_counts_from_the_start_of_the_run()
    {
        using var rig = ServicesRig.Create();
        rig.Host.StepSeconds(50f);
        Assert.False(CIntersitialAdPacing.IsIntervalPassed(90f));
        rig.Host.StepSeconds(41f);
        Assert.True(CIntersitialAdPacing.IsIntervalPassed(90f));
    }
}
