using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// Asks the player once per installation to rate the game: "AppRatedKey" is 0 until the back end has been asked and 1
/// afterwards, whether or not the prompt appeared. A full data reset allows one more request.
/// </summary>
public class CAppReview : Component, IAppReview, IObserver
{
    public const string AppRatedKey = "AppRatedKey";

    static readonly SingletonSlot<CAppReview> s_instance = new();

    public static CAppReview? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    public Component? AppReviewComponent;
    [NonSerialized] public IAppReview? AppReview;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        if (AppReviewComponent == null) return;
        AppReview = AppReviewComponent as IAppReview;
        if (AppReview == null)
        {
            Log.Error("CAppReview: " + AppReviewComponent + " is not a review back end");
            return;
        }
        if (!Prefs.HasKey(AppRatedKey)) CPrefKeyManager.SetKeyVal(AppRatedKey, 0);
    }

    protected override void OnFirstFrame()
    {
        CSOA.Subscribe(CGameSubjects.ResetAllNonvolatileData, this, true);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    public void UpdateObserver(CObserverArgs obj)
    {
        if (obj.Key == CGameSubjects.ResetAllNonvolatileData) ResetNonvolatileData();
    }

    // Without a back end there is nobody to ask, even when a data reset has stored 0.
    public bool CanReview() => AppReview != null && CPrefKeyManager.GetKeyVal(AppRatedKey, out int rated, 1) && rated == 0;

    public void AskForReview()
    {
        if (!CanReview()) return;
        AppReview!.AskForReview();
        OnAppReviewed();
    }

    public void AskForReviewNow()
    {
        if (!CanReview()) return;
        AppReview!.AskForReviewNow();
        OnAppReviewed();
    }

    public void OnAppReviewed() => CPrefKeyManager.SetKeyVal(AppRatedKey, 1);

    public void ResetNonvolatileData() => CPrefKeyManager.SetKeyVal(AppRatedKey, 0);

    protected override void OnFrame()
    {
        if (!EngineRuntime.IsDeveloperMode) return;
        var input = EngineRuntime.Current.Input;
        if (input.IsKeyHeld(Key.LeftShift) && input.IsKeyHeld(Key.O) && input.IsKeyPressed(Key.P)) AskForReview();
    }
}
