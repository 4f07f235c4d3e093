/*
 * Covers two services that react to bus events: the review prompt, limited by a key in the
 * preference store, and the store manager, which forwards requests to a back end. The review tests
 * go through ReviewRig, which wires the components and puts a counting prompt in PlatformServices.
 * The store tests subscribe a CStoreManager to event keys chosen here and look at what the back
 * end or a result observer recorded.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.App.Services;

public class ReviewAndStoreTests
{
    sealed class RecordingReview : IStoreReview
    {
        public int Requests;
        public void RequestReview() => Requests++;
    }

    /// <summary>
    /// Builds both components in one Build call, so the link between them is set before they are
    /// created, then runs one frame. The caller owns the returned rig and must dispose it. Passing
    /// the store of an earlier rig plays a restart with the same saved keys.
    /// </summary>
    static (ServicesRig Rig, CAppReview Review, RecordingReview Prompt) ReviewRig(bool withBackEnd, IPreferenceStore? store = null)
    {
        var rig = ServicesRig.Create(store);
        var prompt = new RecordingReview();
        PlatformServices.StoreReview = prompt;
        CAppReview review = null!;
        rig.Build("Review", o =>
        {
            var backEnd = o.AddComponent<CNativeAppReviewImplementor>();
            review = o.AddComponent<CAppReview>();
            // The back end component is present either way; only this reference decides whether a
            // review can be asked.
            if (withBackEnd) review.AppReviewComponent = backEnd;
        });
        rig.Host.Step();
        return (rig, review, prompt);
    }

    [Fact]
    public void The_review_is_asked_once_per_installation_and_once_more_after_a_data_reset()
    {
        IPreferenceStore store;
        var (rig, review, prompt) = ReviewRig(withBackEnd: true);
        using (rig)
        {
            Assert.True(review.CanReview());
            review.AskForReviewNow();
            review.AskForReview();
            Assert.Equal(1, prompt.Requests);
            // Store reads the static Prefs.Store, so the reference is taken while this rig is
            // still the current one and handed to the next.
            store = rig.Store;
        }
        var (again, reviewAgain, promptAgain) = ReviewRig(withBackEnd: true, store);
        using (again)
        {
            reviewAgain.AskForReview();
            // The new prompt has counted nothing, so zero shows that the saved key alone blocks
            // the request after a restart.
            Assert.Equal(0, promptAgain.Requests);

            // The reset allows one more request, not an unlimited number: the two calls that
            // follow give a count of 1.
            CSOA.Publish(CGameSubjects.ResetAllNonvolatileData, new CObserverArgs());
            reviewAgain.AskForReview();
            reviewAgain.AskForReview();
            Assert.Equal(1, promptAgain.Requests);
        }
    }

    [Fact]
    public void Without_a_back_end_the_key_is_never_created_and_nothing_is_asked_even_after_a_reset()
    {
        var (rig, review, prompt) = ReviewRig(withBackEnd: false);
        using (rig)
        {
            Assert.False(rig.Store.HasKey(CAppReview.AppRatedKey));
            Assert.False(review.CanReview());
            CSOA.Publish(CGameSubjects.ResetAllNonvolatileData, new CObserverArgs());
            review.AskForReview();
            Assert.Equal(0, prompt.Requests);
        }
    }

    [Fact]
    public void The_developer_review_key_works_only_in_developer_mode()
    {
        var (rig, _, prompt) = ReviewRig(withBackEnd: true);
        using (rig)
        {
            // Presses the key combination for one frame and then releases P for one frame. Shift
            // and O stay held; without the release, a second call would not present P as newly
            // pressed.
            void Press()
            {
                rig.Host.Input.SetKey(Key.LeftShift, true);
                rig.Host.Input.SetKey(Key.O, true);
                rig.Host.Input.SetKey(Key.P, true);
                rig.Host.Step();
                rig.Host.Input.SetKey(Key.P, false);
                rig.Host.Step();
            }
            Press();
            Assert.Equal(0, prompt.Requests);
            rig.Host.Runtime.DeveloperMode = true;
            Press();
            Assert.Equal(1, prompt.Requests);
        }
    }

    sealed class RecordingStore : IStoreImplementor
    {
        /// <summary>
        /// One list for all calls, so a comparison also checks their order.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Init() => Calls.Add("init");
        public void PurchaseProduct(CProductDescriber product) => Calls.Add("buy " + product.ProductID);
        public void RestorePurchase() => Calls.Add("restore");
        public void SetStoreProductAccessor(IStoreProductAccessor store_product_accessor) => Calls.Add("accessor");
        public bool IsProductPurchased(CProductDescriber product) => false;
    }

    sealed class ResultRecorder : IObserver
    {
        public readonly List<bool> Results = new();
        /// <summary>
        /// The cast ties this observer to the result event; a key that carries other arguments
        /// would make it throw.
        /// </summary>
        public void UpdateObserver(CObserverArgs obj) => Results.Add(((CPurchaseProductResultArgs)obj).IsSuccess);
    }

    [Fact]
    public void Store_requests_arriving_as_events_reach_the_back_end_and_a_product_list_does_nothing()
    {
        using var rig = ServicesRig.Create();
        // The keys are, in order, the purchase request, the retrieved product list and the restore
        // request.
        var store = new CStoreManager(200, 201, 202);
        // Published before a back end is set. "buy early" is missing from the expected calls, so
        // such a request is dropped and not queued for later.
        CSOA.Publish(200, new CProductPurchaseArgs { Product = new CProductDescriber { ProductID = "early" } });
        var backEnd = new RecordingStore();
        store.SetStoreImplementor(backEnd);
        store.Init();

        CSOA.Publish(200, new CProductPurchaseArgs { Product = new CProductDescriber { ProductID = "gems" } });
        CSOA.Publish(201, new CStoreRetrivedProductsObserverArgs());
        CSOA.Publish(202, new CObserverArgs());

        // "accessor" is absent too: neither setting the back end nor Init hands it a product
        // accessor.
        Assert.Equal(new[] { "init", "buy gems", "restore" }, backEnd.Calls);
    }

    [Fact]
    public void The_stand_in_store_answers_each_purchase_at_once_with_a_random_result()
    {
        using var rig = ServicesRig.Create();
        var results = new ResultRecorder();
        CSOA.Subscribe(210, results, false);
        var store = new CStoreManager(200, 201, 202);
        store.SetStoreImplementor(new CEditorStoreImplementor(210));

        // Forty purchases make both outcomes practically certain: at even odds, the chance of
        // forty equal results is 2 in 2^40, about 2 in a million million.
        for (int i = 0; i < 40; i++) CSOA.Publish(200, new CProductPurchaseArgs { Product = new CProductDescriber() });

        Assert.Equal(40, results.Results.Count);
        Assert.Contains(true, results.Results);
        Assert.Contains(false, results.Results);
    }
}
