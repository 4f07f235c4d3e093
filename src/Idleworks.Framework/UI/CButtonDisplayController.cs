using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>Slides the HUD's buttons 500 units off to the left and back to where they started.</summary>
public class CButtonDisplayController : Component
{
    static readonly SingletonSlot<CButtonDisplayController> s_instance = new();
    public static CButtonDisplayController? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public SceneObject?[] AllButtons = Array.Empty<SceneObject?>();
    [NonSerialized] public Vector3[] PrevButtonState = Array.Empty<Vector3>();

    const float SlideUnits = 500f;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        PrevButtonState = new Vector3[AllButtons.Length];
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < AllButtons.Length; i++)
            if (AllButtons[i] != null) PrevButtonState[i] = AllButtons[i]!.Transform.LocalPosition;
    }

    /// <summary>Slides every button 500 units left of where it is now (so hiding twice moves it twice).</summary>
    public void HideAll()
    {
        foreach (var b in AllButtons)
            if (b != null) Tween.MoveLocal(b.Transform, b.Transform.LocalPosition - Vector3.UnitX * SlideUnits, 0.5f);
    }

    public void HideAllImm()
    {
        foreach (var b in AllButtons)
            if (b != null) b.Transform.LocalPosition -= Vector3.UnitX * SlideUnits;
    }

    public void Restore()
    {
        for (int i = 0; i < AllButtons.Length; i++)
            if (AllButtons[i] != null) Tween.MoveLocal(AllButtons[i]!.Transform, PrevButtonState[i], 0.5f);
    }
}
