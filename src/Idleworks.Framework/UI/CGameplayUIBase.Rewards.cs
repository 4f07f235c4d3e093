using System.Collections;
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>
/// The HUD's reward animations: "+" texts that fly or rise into the coin counter, rings of currency icons that burst out
/// and gather at their counter, and the money icon that drops from the counter while coins are spent.
/// <para>
/// Money is paid into the wallet (and saved) the moment a reward starts, never by its animation: a quit or a crash while
/// icons fly loses nothing. The gameplay counter holds the flying amount back and catches up as each flier lands.
/// Fliers are pooled clones and go back to their pool when they land.
/// </para>
/// </summary>
public partial class CGameplayUIBase
{
    public UiText? RewardText;
    public UiText? RewardTextVeryImportant;
    public SceneObject? RewardDestination;
    /// <summary>The landing point of each currency id's rewards.</summary>
    public SceneObject?[] CurrencyRewardDestinations = Array.Empty<SceneObject?>();
    /// <summary>Objects whose clip plays when coins arrive; when empty, the destination's own clip plays.</summary>
    public SceneObject?[] RewardDestinations = Array.Empty<SceneObject?>();
    public UiText? BonusText;
    public SceneObject? BonusDestination;
    public ClipAnimation? BonusAnimation;
    public CAudioVariant? RewardEffect;
    public float DurationToGettingCircleShapeInSeconds = 1f;
    public float WaitDurationCircleShapeInSeconds = 1f;
    public float DurationToReachBonusDestinationInSeconds = 1f;
    public float ScatteredMoneyEffectDistributionMultiplier = 1f;
    public KeyframeCurve? AnimatedScatteredMoneyAnimationCurve;

    // The coin counter's landing point as the level data set it: point rewards always fly there, whatever currency the
    // last scattered reward was in.
    SceneObject? _coinRewardDestination;

    /// <summary>Coins already in the wallet whose fliers have not reached the counter yet.</summary>
    [NonSerialized] public int PendingCoins;

    void RememberRewardDestination() => _coinRewardDestination = RewardDestination;

    /// <summary>Where rewards of a currency land: its own destination, else the coin counter's.</summary>
    SceneObject? DestinationFor(int currency)
    {
        if (currency >= 0 && currency < CurrencyRewardDestinations.Length && CurrencyRewardDestinations[currency] != null)
            return CurrencyRewardDestinations[currency];
        return _coinRewardDestination ?? RewardDestination;
    }

    internal void SettlePending(int amount)
    {
        PendingCoins = Math.Max(0, PendingCoins - amount);
        SetCoinCollected();
    }

    // ---- paying ----

    static CUserPersistentData? UserData()
    {
        var round = CGameManagerBase.Instance;
        if (Exists(round) && Exists(round!.UserPersistentData)) return round.UserPersistentData;
        var user = CUserPersistentData.Instance;
        return Exists(user) ? user : null;
    }

    static void PayCoins(int reward)
    {
        var user = UserData();
        if (user == null) Log.Error("reward of " + reward.ToString(CultureInfo.InvariantCulture) + " not paid: no user data in the scene");
        else user.AddCoins(reward);
    }

    static void PayCurrency(int currency, int reward)
    {
        var wallet = CCurrencyManagerBase.Instance;
        if (!Exists(wallet)) Log.Error("reward of " + reward.ToString(CultureInfo.InvariantCulture) + " not paid: no currency manager in the scene");
        else wallet!.Add(currency, reward);
    }

    /// <summary>Pays the coins now and, when a flier carries them, holds them back on the counter until it lands.</summary>
    void PayAndAwait(SceneObject? flier, int reward)
    {
        PayCoins(reward);
        var data = flier?.GetComponent<CRewardData>();
        if (data == null)
        {
            SetCoinCollected();
            return;
        }
        PendingCoins += reward;
        data.AwaitLanding(this, reward);
        SetCoinCollected();
    }

    // ---- entry points ----

    /// <summary>A point reward of coins picked up at a world position, shown as the application's money-collect policy says.</summary>
    internal void StartPointCollectAnim(Vector3 position, int reward, Vector3 screen_offset, bool play_reward_sound, float move_decrease_factor)
    {
        var app = CAppBase.Instance;
        var policy = Exists(app) ? app!.MoneyCollectPolicy : EMoneyCollectPolicy.FlyTowardsToMoneyIcon;
        switch (policy)
        {
            case EMoneyCollectPolicy.FlyTowardsToMoneyIcon:
            {
                var obj = TakeFlier(RewardText);
                PayAndAwait(obj, reward);
                if (obj != null) StartPointCollectAnimImpl(obj, position, reward, screen_offset, play_reward_sound);
                break;
            }
            case EMoneyCollectPolicy.ShowupValueAndAnimateMoneyIcon:
            {
                var obj = TakeFlier(RewardText);
                PayAndAwait(obj, reward);
                if (obj != null) ShowRewardValue(obj, position, reward, play_reward_sound, move_decrease_factor);
                break;
            }
            case EMoneyCollectPolicy.None:
                CollectRewardNoEffect(reward);
                break;
        }
    }

    internal void StartPointCollectAnimVeryImportant(Vector3 position, int reward, Vector3 screen_offset)
    {
        var obj = TakeFlier(RewardTextVeryImportant);
        PayAndAwait(obj, reward);
        if (obj != null) StartPointCollectAnimImpl(obj, position, reward, screen_offset, false);
    }

    internal void StartPointCollectAnimVeryImportant(Vector3 position, int reward, Vector3 screen_offset, float mid_delay)
    {
        var obj = TakeFlier(RewardTextVeryImportant);
        PayAndAwait(obj, reward);
        if (obj == null) return;
        SetUpText(obj, reward, ScreenPoint(position) + RandomNudge() + screen_offset, 0.5f, true);
        RewardShowupNotifier(obj, mid_delay);
    }

    internal void StartPointCollectAnimScreenSpace(Vector3 screen_space, int reward, bool play_reward_sound)
    {
        var obj = TakeFlier(RewardText);
        PayAndAwait(obj, reward);
        if (obj == null) return;
        SetUpText(obj, reward, screen_space + RandomNudge(), 0.5f, true, fromZero: true);
        RewardShowupNotifier(obj);
        if (play_reward_sound) PlayRewardAudio();
    }

    /// <summary>A bonus text that pops up, then flies to the bonus destination; it pays nothing.</summary>
    internal void StartBonusCollectAnim(Vector3 position, int reward, Vector3 screen_offset, bool play_reward_sound)
    {
        var obj = TakeFlier(BonusText);
        if (obj == null) return;
        var life = SetUpText(obj, reward, ScreenPoint(position) + RandomNudge() + screen_offset, 0.5f, true, fromZero: true);
        life.LifeTimeNotifier = BonusShowupNotifier;
        if (play_reward_sound) PlayRewardAudio();
    }

    internal void StartLinearCollectAnim(Vector3 position, int reward, Vector3 screen_offset, bool play_reward_sound)
    {
        var obj = TakeFlier(RewardText);
        PayAndAwait(obj, reward);
        if (obj == null) return;
        var life = SetUpText(obj, reward, ScreenPoint(position) + new Vector3(1f, 1f, 0f) + screen_offset, 10f, false);
        life.DestroyObjectWhenFinished = true;
        RewardShowupNotifierLinear(obj);
        if (play_reward_sound) PlayRewardAudio();
    }

    void StartPointCollectAnimImpl(SceneObject obj, Vector3 position, int reward, Vector3 screen_offset, bool play_reward_sound)
    {
        SetUpText(obj, reward, ScreenPoint(position) + RandomNudge() + screen_offset, 0.5f, true);
        RewardShowupNotifier(obj);
        if (play_reward_sound) PlayRewardAudio();
    }

    void ShowRewardValue(SceneObject obj, Vector3 position, int reward, bool play_reward_sound, float move_decrease_factor)
    {
        SetUpText(obj, reward, ScreenPoint(position), 1f, true);
        // The rise moves and ends the text itself; the flier's own transformer stays idle.
        var jump = obj.GetComponent<CObjectJumpTransformer>();
        if (jump != null) jump.Enabled = false;
        StartRoutine(RewardShowupRise(obj, move_decrease_factor));
        if (play_reward_sound) PlayRewardAudio();
    }

    /// <summary>An active pooled clone of a flier template, or null (logged) when the template is missing.</summary>
    SceneObject? TakeFlier(UiText? template)
    {
        if (template == null)
        {
            Log.Error("HUD: reward text template is not assigned");
            return null;
        }
        return CEngineUtil.CloneFromPool(template.Owner, true);
    }

    /// <summary>
    /// The "+" text set-up shared by the point rewards: amount, parent, size, text, life and place. A text that comes back
    /// from its pool without its life controller (the controller removes itself when it does not end its object) gets a new one.
    /// </summary>
    CLifeController SetUpText(SceneObject obj, int amount, Vector3 screen, float life_sec, bool activate, bool fromZero = false)
    {
        var data = obj.GetComponent<CRewardData>();
        if (data != null) data.Reward = amount;
        var template = RewardText;
        if (template != null)
        {
            obj.Transform.SetParent(template.Transform.Parent, true);
            var rect = obj.GetComponent<UiRect>();
            if (rect != null) rect.SizeDelta = template.Rect.Size;
        }
        if (activate) obj.SetActive(true);
        var text = obj.GetComponent<UiText>() ?? obj.GetComponentInChildren<UiText>(true);
        if (text != null) text.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        var life = obj.GetComponent<CLifeController>() ?? obj.AddComponent<CLifeController>();
        life.DestroyObjectWhenFinished = false;
        life.LifeTimeSec = life_sec;
        life.ScaleTimeSec = 0.35f;
        life.StartScale = fromZero || template == null ? Vector3.Zero : template.Transform.LocalScale;
        life.EndScale = Vector3.One;
        life.LifeTimeNotifier = null;
        obj.Transform.Position = screen;
        return life;
    }

    Vector3 ScreenPoint(Vector3 world)
    {
        var cam = Exists(Cam) ? Cam : SceneCamera.Main;
        var s = cam != null ? cam.WorldToScreenPoint(world) : world;
        return new Vector3(s.X, s.Y, 0f);
    }

    // 0 to 50 pixels right and up, drawn right first.
    static Vector3 RandomNudge()
    {
        int r1 = CEngineUtil.GetRandomRange(0, 50);
        int r2 = CEngineUtil.GetRandomRange(0, 50);
        return new Vector3(r1, r2, 0f);
    }

    // ---- flights ----

    /// <summary>Writes the flier's transformer and restarts it, so its hop is picked around the new start.</summary>
    static void Fly(SceneObject obj, float jump_offset, float travel_sec, Vector3 end, LifeTimeNotifierDelegate notifier, float? mid_delay = null, float offset = 0f)
    {
        var jump = obj.GetComponent<CObjectJumpTransformer>() ?? obj.AddComponent<CObjectJumpTransformer>();
        jump.Enabled = false;
        jump.DestroyObjectWhenFinished = true;
        jump.UseObjectPoolingSystem = true;
        jump.Repool = true;
        jump.StartPoint = obj.Transform.Position;
        jump.EndPoint = end;
        jump.TravelTimeSec = travel_sec;
        jump.JumpOffset = jump_offset;
        jump.Offset = offset;
        jump.EndOffset = Vector3.Zero;
        jump.EndScale = 1f;
        jump.JumpFinished = false;
        if (mid_delay.HasValue) jump.MidDelay = mid_delay.Value;
        jump.LifeTimeNotifier = notifier;
        jump.Enabled = true;
    }

    Vector3 DestinationPoint()
    {
        RewardDestination = _coinRewardDestination ?? RewardDestination;
        return RewardDestination != null ? RewardDestination.Transform.Position : Vector3.Zero;
    }

    protected void RewardShowupNotifier(SceneObject obj) => Fly(obj, -1f, 0.5f, DestinationPoint(), RewardTransformComplete);

    protected void RewardShowupNotifier(SceneObject obj, float offset, float jump_offset) =>
        Fly(obj, jump_offset, 0.5f, DestinationPoint(), RewardTransformComplete, offset: offset);

    protected void RewardShowupNotifier(SceneObject obj, float mid_delay)
    {
        var jump = obj.GetComponent<CObjectJumpTransformer>();
        float jump_offset = jump != null && jump.JumpOffset != -1f ? jump.JumpOffset : 0f;
        Fly(obj, jump_offset, 0.35f, DestinationPoint(), RewardTransformComplete, mid_delay);
    }

    protected void RewardShowupNotifierLinear(SceneObject obj) => Fly(obj, -1f, 0.5f, DestinationPoint(), RewardTransformComplete);

    protected void RewardShowupNotifierShowOnly(SceneObject obj)
    {
        var jump = obj.GetComponent<CObjectJumpTransformer>();
        Fly(obj, jump?.JumpOffset ?? 0f, 0.2f, obj.Transform.Position + Vector3.UnitY * (SceneCamera.ScreenHeight / 10f), AnimateMoneyIcon);
    }

    protected void RewardShowupNotifierShowOnly(SceneObject obj, float offset, float jump_offset) =>
        Fly(obj, jump_offset, 0.2f, obj.Transform.Position + Vector3.UnitY * (SceneCamera.ScreenHeight / 10f), RewardTransformComplete, offset: offset);

    void BonusShowupNotifier(SceneObject obj)
    {
        var jump = obj.GetComponent<CObjectJumpTransformer>();
        var end = BonusDestination != null ? BonusDestination.Transform.Position : obj.Transform.Position;
        Fly(obj, jump?.JumpOffset ?? 0f, 0.35f, end, BonusTransformComplete);
    }

    /// <summary>The rise of the show-up policy: the text climbs a share of the screen in 0.5 s, lands, and goes back to its pool.</summary>
    IEnumerator RewardShowupRise(SceneObject text, float move_decrease_factor)
    {
        var start = text.Transform.Position;
        var end = start + Vector3.UnitY * (SceneCamera.ScreenHeight / move_decrease_factor);
        float t0 = EngineTime.Now;
        float p = 0f;
        while (p < 1f)
        {
            p = (EngineTime.Now - t0) * 2f;
            text.Transform.Position = start + (end - start) * CMath.Clamp01(p);
            yield return null;
        }
        AnimateMoneyIcon(text);
        ReturnFlier(text);
    }

    static void ReturnFlier(SceneObject obj)
    {
        var jump = obj.GetComponent<CObjectJumpTransformer>();
        var pool = CObjectPoolingSystem.Instance;
        if (Exists(pool)) CEngineUtil.Destroy(obj, pool, true);
        else SceneObject.Destroy(obj);
        // Parked in the pool; its next flight enables it again.
        if (jump != null) jump.Enabled = true;
    }

    // ---- arrivals ----

    /// <summary>A coin flier has landed: the counter shows its coins and the destination plays.</summary>
    protected virtual void RewardTransformComplete(SceneObject obj)
    {
        obj.GetComponent<CRewardData>()?.Settle();
        SetCoinCollected();
        PlayDestinationAnimation();
    }

    protected virtual void AnimateMoneyIcon(SceneObject obj) => RewardTransformComplete(obj);

    /// <summary>A scattered reward has gathered at its counter; its amount was paid when it started.</summary>
    protected virtual void RewardTransformComplete(int reward, int currency_type)
    {
        if (currency_type == CCurrencyIdsBase.Coin) SettlePending(reward);
        else SetCoinCollected();
        PlayDestinationAnimation();
    }

    void CollectRewardNoEffect(int reward)
    {
        PayCoins(reward);
        SetCoinCollected();
        PlayDestinationAnimation();
    }

    void BonusTransformComplete(SceneObject obj) => BonusAnimation?.Play();

    void PlayRewardAudio()
    {
        if (RewardEffect != null && mAudioSource != null) RewardEffect.PlayNext(mAudioSource, false);
    }

    void PlayDestinationAnimation()
    {
        bool any = false;
        foreach (var o in RewardDestinations)
        {
            if (o == null) continue;
            any = true;
            o.GetComponent<ClipAnimation>()?.Play();
        }
        if (!any) RewardDestination?.GetComponent<ClipAnimation>()?.Play();
    }

    // ---- the spend animation ----

    /// <summary>A money icon drops from the coin counter onto a world point; the round controller's callback runs when it lands.</summary>
    internal void DropMoneyFromRewardDestination(Vector3 target_pos_in_world, float duration, float radius_around_reward_destination)
    {
        var anchor = DestinationPoint() + Vector3.UnitX * (SceneCamera.ScreenWidth / 20);
        var start = GetRandomPointAroundScreenObject(anchor, radius_around_reward_destination);
        var main = SceneCamera.Main;
        var end = main != null ? main.WorldToScreenPoint(target_pos_in_world) : target_pos_in_world;
        end.Z = 0f;
        SetCoinCollected();
        var icon = CEngineUtil.CloneFromPool(ScatteredIconTemplate(), true);
        if (icon != null && StartSpendFlight(start, end, icon, duration)) return;
        // Without an icon to show, the caller still hears of the spend when the money would have arrived.
        if (RunLater(ArriveSpendAnimation, duration) == null) ArriveSpendAnimation();
    }

    /// <summary>A money icon on its way in screen space from <see cref="Start"/> to <see cref="End"/>.</summary>
    struct SpendFlight
    {
        public Vector3 Start;
        public Vector3 End;
        public SceneObject Icon;
        public float StartTime;
        public float Duration;
    }

    // Coins are spent many times a second while a pad is paid: one routine flies every icon, so a spend makes no
    // routine of its own.
    readonly List<SpendFlight> _spendFlights = new();
    Routine? _spendFlightsRoutine;

    bool StartSpendFlight(Vector3 start, Vector3 end, SceneObject icon, float duration)
    {
        if (!IsActiveAndEnabled) return false;
        if (GamePlayPanel != null) icon.Transform.SetParent(GamePlayPanel.Transform, true);
        var rect = icon.GetComponent<UiRect>();
        if (rect != null) CRectTransformExtensions.ResetAllRectTransformProperties(rect);
        icon.Transform.Position = start;
        var flight = new SpendFlight { Start = start, End = end, Icon = icon, StartTime = EngineTime.Now, Duration = duration };
        if (StepSpendFlight(flight)) return true;
        _spendFlights.Add(flight);
        if (_spendFlightsRoutine == null || _spendFlightsRoutine.IsDone) _spendFlightsRoutine = StartRoutine(FlySpendFlights());
        return true;
    }

    IEnumerator FlySpendFlights()
    {
        while (true)
        {
            yield return null;
            int kept = 0;
            // A flight that lands is dropped; the others keep their order.
            for (int i = 0; i < _spendFlights.Count; i++)
            {
                var flight = _spendFlights[i];
                if (StepSpendFlight(flight)) continue;
                _spendFlights[kept++] = flight;
            }
            _spendFlights.RemoveRange(kept, _spendFlights.Count - kept);
        }
    }

    /// <summary>Moves the icon to where it is now; on arrival tells the spender, returns the icon and answers true.</summary>
    static bool StepSpendFlight(in SpendFlight flight)
    {
        float p = flight.Duration > 0f ? (EngineTime.Now - flight.StartTime) / flight.Duration : 1f;
        flight.Icon.Transform.Position = flight.Start + (flight.End - flight.Start) * CMath.Clamp01(p);
        if (p < 1f) return false;
        ArriveSpendAnimation();
        ReturnFlier(flight.Icon);
        return true;
    }

    static void ArriveSpendAnimation()
    {
        var round = CGameManagerBase.Instance;
        if (Exists(round)) round!.CallDelegateForAnimatedSpendMoney();
    }

    public Vector3 GetRandomPointAroundScreenObject(Vector3 screen_point_center, float radius)
    {
        float angle = CEngineUtil.GetRandomRange(0, 360) * Transform.Deg2Rad;
        float distance = CEngineUtil.GetRandomRange(0f, SceneCamera.ScreenWidth * radius);
        return screen_point_center + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * distance;
    }

    static SceneObject? ScatteredIconTemplate()
    {
        var holder = CDataContainerManagerBase.Instance;
        var template = Exists(holder) ? holder!.TextRewardForAnimatedScatteredMoney : null;
        if (template == null) Log.Error("HUD: no TextRewardForAnimatedScatteredMoney template in the scene");
        return template;
    }

    // ---- the scattered reward ----

    /// <summary>
    /// A ring of currency icons bursts out of a screen point, holds, and gathers at that currency's counter. The whole
    /// amount is paid now; a coin counter shows it when the icons arrive.
    /// </summary>
    public void AnimateCollectRewardMultipleCircleMotion(int reward, int show_up_reward_icon_count, Vector3 center_pos_on_screen_space,
        int currency_type, float sprite_scale)
    {
        if (currency_type == CCurrencyIdsBase.Coin) PayCoins(reward);
        else PayCurrency(currency_type, reward);

        var sprite = GetCurrencySprite(currency_type);
        RewardDestination = DestinationFor(currency_type);
        var template = ScatteredIconTemplate();
        var icons = new List<SceneObject>(Math.Max(0, show_up_reward_icon_count));
        for (int i = 0; i < show_up_reward_icon_count && template != null; i++)
        {
            if (TextRewardImage != null) TextRewardImage.Sprite = sprite;
            if (TextRewardScatteredImage != null) TextRewardScatteredImage.Sprite = sprite;
            var icon = CEngineUtil.CloneFromPool(template, true);
            if (icon == null) continue;
            icon.Transform.LocalScale *= sprite_scale;
            icon.GetComponent<CRewardData>()?.SetCurrecy(currency_type, sprite);
            if (GamePlayPanel != null) icon.Transform.SetParent(GamePlayPanel.Transform, true);
            var rect = icon.GetComponent<UiRect>();
            if (rect != null) CRectTransformExtensions.ResetAllRectTransformProperties(rect);
            icon.Transform.Position = new Vector3(center_pos_on_screen_space.X, center_pos_on_screen_space.Y, 0f);
            icons.Add(icon);
        }
        var destination = RewardDestination;
        // Point rewards keep flying to the coin counter.
        RewardDestination = _coinRewardDestination ?? RewardDestination;
        if (icons.Count == 0)
        {
            RewardTransformComplete(0, currency_type);
            SetCoinCollected();
            return;
        }
        if (currency_type == CCurrencyIdsBase.Coin) PendingCoins += reward;
        SetCoinCollected();
        if (StartRoutine(AnimatedCollectRewardMultipleInCircleMotionRoutine(icons, reward, center_pos_on_screen_space, currency_type, destination)) == null)
            RewardTransformComplete(reward, currency_type);
    }

    IEnumerator AnimatedCollectRewardMultipleInCircleMotionRoutine(List<SceneObject> icons, int reward, Vector3 centre, int currency_type,
        SceneObject? destination)
    {
        centre.Z = 0f;
        var targets = GetRandomPointsInScreenSpaceCircle(icons.Count, centre);
        float t0 = EngineTime.Now;
        float p = 0f;
        while (p < 1f)
        {
            p = DurationToGettingCircleShapeInSeconds > 0f ? (EngineTime.Now - t0) / DurationToGettingCircleShapeInSeconds : 1f;
            float s = CMath.Clamp01(AnimatedScatteredMoneyAnimationCurve?.Evaluate(p) ?? p);
            for (int i = 0; i < icons.Count; i++) icons[i].Transform.Position = centre + (targets[i] - centre) * s;
            yield return null;
        }
        yield return Wait.Seconds(WaitDurationCircleShapeInSeconds);

        float t1 = EngineTime.Now;
        var initialScale = icons[0].Transform.LocalScale;
        float q = 0f;
        while (q < 1f)
        {
            q = DurationToReachBonusDestinationInSeconds > 0f ? (EngineTime.Now - t1) / DurationToReachBonusDestinationInSeconds : 1f;
            float c = CMath.Clamp01(q);
            // Read every frame, so a moving counter is followed.
            var end = destination != null ? destination.Transform.Position : centre;
            for (int i = 0; i < icons.Count; i++)
            {
                icons[i].Transform.Position = targets[i] + (end - targets[i]) * c;
                icons[i].Transform.LocalScale = initialScale * (1f - 0.5f * c);
            }
            yield return null;
        }
        foreach (var icon in icons) ReturnFlier(icon);
        RewardTransformComplete(reward, currency_type);
    }

    /// <summary>One random point per icon on a ring around the centre; each icon gets its own slice of the ring.</summary>
    public List<Vector3> GetRandomPointsInScreenSpaceCircle(int random_point_count, Vector3 screen_point_center)
    {
        var points = new List<Vector3>(Math.Max(0, random_point_count));
        if (random_point_count <= 0) return points;
        float radius = ScatteredMoneyEffectDistributionMultiplier * (SceneCamera.ScreenWidth * 0.3f);
        int sector = 360 / random_point_count;
        for (int i = 0; i < random_point_count; i++)
        {
            float angle = CEngineUtil.GetRandomRange((float)(sector * i), sector * (i + 1)) * Transform.Deg2Rad;
            float distance = CEngineUtil.GetRandomRange(radius * 0.5f, radius);
            points.Add(screen_point_center + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * distance);
        }
        return points;
    }
}
