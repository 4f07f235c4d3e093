using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The maker's hidden test label: five taps in each screen corner, in the order bottom left, top left, top right,
/// bottom right, show a short test text on mobile devices. A tap anywhere else starts the sequence over. It gates
/// nothing and is entered anew in each level scene.
/// </summary>
public class CUseCase : Component
{
    public enum EInputState
    {
        Idle = 0,
        BottomLeft = 1,
        TopLeft = 2,
        TopRight = 3,
        BottomRight = 4,
        Solved = 5,
    }

    const int TapsPerCorner = 5;
    const string TestText = "Test Ok, O-r-v-a-l-i-n T-e-c-h @TM";
    static readonly UiRectF LabelRect = new(0f, 500f, 500f, 100f);

    [NonSerialized] public EInputState State = EInputState.Idle;
    [NonSerialized] public int MouseDownCount;
    [NonSerialized] public UiLabelStyle Style = new();

    protected override void OnFirstFrame()
    {
        Style.FontSize = 24;
    }

    protected override void OnFrame()
    {
        switch (State)
        {
            case EInputState.Idle:
                State = EInputState.BottomLeft;
                break;
            case EInputState.BottomLeft:
            case EInputState.TopLeft:
            case EInputState.TopRight:
            case EInputState.BottomRight:
                var input = EngineRuntime.Current.Input;
                if (!input.PointerDown) break;
                if (!IsInCorner(State, input.PointerPosition.X, input.PointerPosition.Y, input.ScreenWidth, input.ScreenHeight))
                {
                    MouseDownCount = 0;
                    State = EInputState.Idle;
                    break;
                }
                if (++MouseDownCount < TapsPerCorner) break;
                MouseDownCount = 0;
                State = State == EInputState.BottomRight ? EInputState.Solved : State + 1;
                break;
            case EInputState.Solved:
                break;
            default:
                throw new NotImplementedException("test label state " + (int)State);
        }
    }

    protected override void OnLateFrame()
    {
        if (State == EInputState.Solved && IsMobilePlatform()) UiSystem.Current.Label(LabelRect, TestText, Style);
    }

    protected virtual bool IsMobilePlatform() => CEngineUtil.IsMobile();

    /// <summary>Whether a screen position (bottom-left origin) lies in the corner region a state waits for.</summary>
    public static bool IsInCorner(EInputState corner, float x, float y, int width, int height)
    {
        bool left = x <= 0.25f * width, right = x >= 0.75f * width;
        bool bottom = y <= 0.25f * height, top = y >= 0.75f * height;
        return corner switch
        {
            EInputState.BottomLeft => left && bottom,
            EInputState.TopLeft => left && top,
            EInputState.TopRight => right && top,
            EInputState.BottomRight => right && bottom,
            _ => false,
        };
    }
}
