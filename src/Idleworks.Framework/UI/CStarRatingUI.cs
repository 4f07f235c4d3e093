namespace Idleworks.Framework.UI;

/// <summary>
/// A star rating: once a rating is set and the component enabled, it plays the background animation, then one
/// animation per earned star, and disables itself.
/// </summary>
public class CStarRatingUI : Component
{
    static readonly SingletonSlot<CStarRatingUI> s_instance = new();

    public static CStarRatingUI? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    // -1 means no rating is waiting: the widget plays only a rating someone set.
    static int s_pendingRating = -1;

    static CStarRatingUI() => SingletonSlots.OnReset(() => s_pendingRating = -1);

    public ClipAnimation? BackgroundAnimation;
    public ClipAnimation[] StarAnimations = Array.Empty<ClipAnimation>();
    public int TestRating;
    public bool Test;

    const float BackgroundDelay = 0.75f;
    const float StarsDelay = 2f;
    const float StarInterval = 0.5f;

    public static int PendingRating => s_pendingRating;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    public void PlayStarRating(int rating, bool enable)
    {
        s_pendingRating = rating;
        Enabled = enable;
    }

    public static void PlayStarRating(int rating) => s_pendingRating = rating;

    protected override void OnFrame()
    {
        if (Test)
        {
            Test = false;
            PlayStarRating(TestRating, true);
        }
        if (s_pendingRating < 0) return;
        PlayStars(s_pendingRating);
        s_pendingRating = -1;
        Enabled = false;
    }

    // The component disables itself as the stars start, so the timing runs on delayed calls tied to its object, not
    // on routines of the component.
    void PlayStars(int rating)
    {
        Tween.Delay(BackgroundDelay, () => BackgroundAnimation?.Play()).BindTo(Owner);
        int stars = Math.Min(rating, StarAnimations.Length);
        for (int i = 0; i < stars; i++)
        {
            var star = StarAnimations[i];
            Tween.Delay(BackgroundDelay + StarsDelay + StarInterval * i, () => star?.Play()).BindTo(Owner);
        }
    }
}
