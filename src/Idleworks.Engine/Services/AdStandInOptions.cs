namespace Idleworks.Engine.Services;

/// <summary>
/// How the desktop ads stand-in behaves, so that slow and failing ads can be played through. Read from the "ads."
/// settings (<see cref="AppSettings"/>); the values here apply only when a setting is missing.
/// </summary>
public sealed class AdStandInOptions
{
    /// <summary>Seconds from <c>Initialise</c> to the ready callback.</summary>
    public float InitDelaySeconds = 1f;

    /// <summary>Seconds a load takes before it reports loaded or failed; a large value plays a slow network.</summary>
    public float LoadDelaySeconds = 0.5f;

    /// <summary>Every load fails with no fill.</summary>
    public bool FailLoads;

    /// <summary>Every show of a loaded ad fails to display.</summary>
    public bool FailShows;

    /// <summary>Seconds a placeholder ad runs; it closes by itself at the end, and a rewarded one pays only then.</summary>
    public float AdSeconds = 5f;

    /// <summary>Seconds before the player may close the placeholder.</summary>
    public float ClosableAfterSeconds = 2f;

    public string RewardLabel = "reward";
    public int RewardAmount = 1;

    public static AdStandInOptions FromSettings(AppSettings settings)
    {
        var o = new AdStandInOptions();
        o.InitDelaySeconds = MathF.Max(0f, settings.GetFloat("ads.initDelaySeconds", o.InitDelaySeconds));
        o.LoadDelaySeconds = MathF.Max(0f, settings.GetFloat("ads.loadDelaySeconds", o.LoadDelaySeconds));
        o.FailLoads = settings.GetBool("ads.failLoads", o.FailLoads);
        o.FailShows = settings.GetBool("ads.failShows", o.FailShows);
        o.AdSeconds = MathF.Max(0f, settings.GetFloat("ads.adSeconds", o.AdSeconds));
        o.ClosableAfterSeconds = MathF.Max(0f, settings.GetFloat("ads.closableAfterSeconds", o.ClosableAfterSeconds));
        o.RewardLabel = settings.GetString("ads.rewardLabel", o.RewardLabel);
        o.RewardAmount = settings.GetInt("ads.rewardAmount", o.RewardAmount);
        return o;
    }
}
