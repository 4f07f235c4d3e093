/*
 * Runs a one-time star sequence as a routine and publishes an event when its last wait is over.
 */
using System.Collections;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>Plays an opening animation and then one animation per earned star, once, and announces the end.</summary>
public class CThreeStarRatingUIV2 : Component
{
    public List<ClipAnimation> StarAnimations = new();
    public ClipAnimation? BeginningAnim;
    [NonSerialized] public bool IsPlayed;

    public void PlayThreeStarRating(int rating)
    {
        if (rating < 0)
        {
            Log.Error("Rating is smaller than 0!!!");
            return;
        }
        if (IsPlayed) return;
        // Set before the routine starts and not cleared in this class, so later calls are ignored
        // and the first valid rating stands.
        IsPlayed = true;
        StartRoutine(CrPlay(Math.Min(rating, StarAnimations.Count)));
    }

    IEnumerator CrPlay(int rating)
    {
        BeginningAnim?.Play();
        yield return Wait.Seconds(0.5f);
        for (int i = 0; i < rating; i++)
        {
            StarAnimations[i]?.Play();
            yield return Wait.Seconds(0.5f);
        }
        // Also reached with a rating of 0, after 0.5 s; three stars take about 2 s.
        CSOA.Publish(CGameSubjects.OnThreeStarUIShowUpComplete, new CObserverArgs());
    }
}
