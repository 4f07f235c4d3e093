using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// Hosts the tutorial steps and steps them itself every frame while enabled. It draws the guidance the running step asks
/// for: a from-arrow over the player carrying the step's caption, a to-arrow over the target and a line along the
/// navigation path between them, resampled at <see cref="PathDistanceInterval"/>. Both arrows float 2 m above the
/// ground. It also records that the onboarding is complete.
/// </summary>
/// <remarks>In developer mode, right Shift + B forces the current step to complete.</remarks>
public class CGenericTutorialManager : CJobManagerBase
{
    static readonly SingletonSlot<CGenericTutorialManager> s_instance = new();
    public static CGenericTutorialManager? GenericTutorialManagerInstance { get => s_instance.Value; set => s_instance.Value = value; }

    public SceneObject? FromArrow;
    public SceneObject? ToArrow;
    public SceneObject? HandIcon;
    public NavAgent? mAgent;
    public CLineRenderer? mLineRenderer;
    public float PathDistanceInterval = 0.5f;
    [NonSerialized] public CFromArrowUIController? FromArrowUIController;
    public bool DrawPathAsGizmos;
    [NonSerialized] public List<Vector3>? LastPath;
    [NonSerialized] public Vector3 TutorialBeginingPos;
    [NonSerialized] public Vector3 TutorialTargetPos;
    [NonSerialized] public bool IsOnboardingComplete;
    /// <summary>The player character; a visit step measures from it. (The manager's own object is <c>base.Owner</c>.)</summary>
    public new SceneObject? Owner;
    public string OnboardingcompleteKey = "onboardingcomplete";
    [NonSerialized] public NavPath? Path;
    [NonSerialized] public bool PathShowEnabled = true;

    readonly List<Vector3> _pathPoints = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        FromArrowUIController = FromArrow?.GetComponentInChildren<CFromArrowUIController>(true);
    }

    public override void Setup() => Path = new NavPath();

    public override void AddJob(CJobBase job) => base.AddJob(job);

    public override void OnEnabled() { }

    public override void OnDisabled() => HideArrows();

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdateArrowTransforms();
        if (EngineRuntime.IsDeveloperMode)
        {
            var input = EngineRuntime.Current.Input;
            if (input.IsKeyHeld(Key.RightShift) && input.IsKeyPressed(Key.B)) ForceCompleteCurrentJob();
        }
    }

    void UpdateArrowTransforms()
    {
        if (FromArrow != null) FromArrow.Transform.Position = TutorialBeginingPos + new Vector3(0f, 2f, 0f);
        if (ToArrow != null) ToArrow.Transform.Position = TutorialTargetPos + new Vector3(0f, 2f, 0f);
        if (FromArrow == null || ToArrow == null) return;
        var delta = ToArrow.Transform.Position - FromArrow.Transform.Position;
        delta.Y = 0f;
        float length = delta.Length();
        var direction = length > 1e-5f ? delta / length : Vector3.Zero;
        if (direction.Length() > 0.1f) FromArrow.Transform.LookAt(FromArrow.Transform.Position + direction);
    }

    // ---- guidance ----

    public void GuideArrow(Vector3 from_pos, Vector3 to_pos)
    {
        FromArrow?.SetActive(true);
        ToArrow?.SetActive(true);
        SetFromArrowPosition(from_pos);
        SetToArrowPosition(to_pos);
        if (mAgent != null && PathShowEnabled) DrawPath(to_pos);
    }

    void DrawPath(Vector3 to_pos)
    {
        if (Path == null || mAgent == null) return;
        if (!mAgent.IsActiveAndEnabled)
        {
            mLineRenderer?.DontShow();
            return;
        }
        // A path that cannot be planned, or a line that cannot be drawn, leaves the line as it was.
        try
        {
            mAgent.CalculatePath(to_pos, Path);
            // The guide is redrawn every frame while a step guides: the corner and point lists are reused.
            LastPath ??= new List<Vector3>();
            LastPath.Clear();
            LastPath.AddRange(Path.Corners);
            GenerateVerticesWithDistance(LastPath, PathDistanceInterval, _pathPoints);
            mLineRenderer?.Show(_pathPoints);
        }
        catch (Exception)
        {
        }
    }

    public virtual void SetToArrowPosition(Vector3 pos) => TutorialTargetPos = new Vector3(pos.X, 0f, pos.Z);

    public virtual void SetFromArrowPosition(Vector3 pos) => TutorialBeginingPos = new Vector3(pos.X, 0f, pos.Z);

    public void ShowArrows()
    {
        FromArrow?.SetActive(true);
        ToArrow?.SetActive(true);
    }

    public void HideArrows()
    {
        FromArrow?.SetActive(false);
        ToArrow?.SetActive(false);
        mLineRenderer?.DontShow();
    }

    public void ShowFromArrow(bool val) => FromArrow?.SetActive(val);

    public void ShowToArrow(bool val) => ToArrow?.SetActive(val);

    public void SetFromArrowText(string val) => FromArrowUIController?.SetText(val);

    public void ShowPath(bool val) => PathShowEnabled = val;

    public void ForceCurrentTutorialComplete() => ForceCompleteCurrentJob();

    public SceneObject? GetOwner() => Owner;

    public bool GetIsOnBoardingComplete() => IsOnboardingComplete;

    public void SetIsOnBoardingComplete(bool val) => SetIsOnBoardingComplete(val, true);

    /// <summary>
    /// Sets the flag, saves it and, when it becomes complete, tells the game. <paramref name="send_analytics"/> false is
    /// for a completion that happened in an earlier session and is only being re-established.
    /// </summary>
    public void SetIsOnBoardingComplete(bool val, bool send_analytics)
    {
        IsOnboardingComplete = val;
        CPrefKeyManager.SetKeyVal(OnboardingcompleteKey, val);
        if (!val) return;
        CSOA.Publish(CGameSubjects.TutorialOnboardingStatus, new CTutorialOnboardingStatus(true));
        if (send_analytics) CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEvent("onboardingcomplete", 0f, "complete", "true");
    }

    /// <summary>
    /// Resamples a polyline: a segment longer than <paramref name="d"/> is cut into floor(length / d) equal steps whose
    /// ends are kept (its start is not), a shorter one keeps its start; the last corner is always appended. A corner can
    /// therefore appear twice in a row. Throws on an empty list.
    /// </summary>
    public static List<Vector3> GenerateVerticesWithDistance(List<Vector3> vertices, float d)
    {
        var result = new List<Vector3>();
        GenerateVerticesWithDistance(vertices, d, result);
        return result;
    }

    /// <summary>The same resampling into <paramref name="result"/>, which is cleared first.</summary>
    public static void GenerateVerticesWithDistance(List<Vector3> vertices, float d, List<Vector3> result)
    {
        if (vertices.Count == 0) throw new ArgumentException("no corners to resample", nameof(vertices));
        result.Clear();
        for (int i = 0; i + 1 < vertices.Count; i++)
        {
            var a = vertices[i];
            var b = vertices[i + 1];
            float e = (b - a).Length();
            if (d < e)
            {
                int k = (int)MathF.Floor(e / d);
                for (int j = 1; j <= k; j++) result.Add(a + (b - a) * j / k);
            }
            else result.Add(a);
        }
        result.Add(vertices[^1]);
    }
}
