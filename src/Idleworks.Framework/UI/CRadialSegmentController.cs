/*
 * Drives a material's radial fill from one running counter, MonotonicTf: its whole part picks the
 * segment's colour and its fraction is the fill amount. The first frame fetches the material and
 * checks the colour table, switching the component off when there are fewer than TotalColorCount
 * entries. Each later step advances the counter, then writes fill, colour and background to the
 * material.
 */
namespace Idleworks.Framework.UI;

/// <summary>
/// A radial fill on a material that cycles through four colours: each segment fills at
/// <see cref="SegmentFillRatePerSec"/> and, once full, becomes the background of the next.
/// </summary>
public class CRadialSegmentController : Component
{
    public const string FillColorProperty = "Color_270d2bd84afc4be5b7cae2cb1f9454ee";
    public const string FillAmountProperty = "Vector1_cb494984b5e14a7196e413b1087ab0b0";
    public const string BackgroundColorProperty = "Color_66e600c8333549f2a1d6bf7046a522fc";

    public Renderer? MainRenderer;
    public float SegmentFillRatePerSec;
    public Color InitialBackgroundColor;
    public Color[] Colors = Array.Empty<Color>();

    [NonSerialized] public int TotalColorCount = 4;
    [NonSerialized] public float MonotonicTf;
    [NonSerialized] public Color CurrentColor;
    [NonSerialized] public Color CurrentBackgroudColor;
    [NonSerialized] public int PrevInd;
    [NonSerialized] public Material? RadialMat;

    protected override void OnFirstFrame()
    {
        RadialMat = MainRenderer?.Material;
        CurrentBackgroudColor = InitialBackgroundColor;
        if (Colors.Length < TotalColorCount)
        {
            Log.Error("CRadialSegmentController on " + Name + " needs " + TotalColorCount + " colours, has " + Colors.Length);
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        MonotonicTf += SegmentFillRatePerSec * EngineTime.Delta;
        // With four colours, a counter of 5.25 gives 5 % 4 = 1, so Colors[1] is drawn a quarter
        // full.
        int i = (int)MonotonicTf % TotalColorCount;
        CurrentColor = Colors[i];
        // PrevInd still holds the last frame's segment here, so this must run before it is updated
        // below; InitialBackgroundColor stays until the first change.
        if (i != PrevInd) CurrentBackgroudColor = Colors[PrevInd];
        if (RadialMat != null)
        {
            RadialMat.SetFloat(FillAmountProperty, MonotonicTf - MathF.Floor(MonotonicTf));
            RadialMat.SetColor(FillColorProperty, CurrentColor);
            RadialMat.SetColor(BackgroundColorProperty, CurrentBackgroudColor);
        }
        PrevInd = i;
    }
}
