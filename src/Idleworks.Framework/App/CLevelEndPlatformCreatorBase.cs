using System.Numerics;

namespace Idleworks.Framework.App;

/// <summary>
/// Lays out a runner level's end platform: the sections below it, end to end along <see cref="AlignDirection"/>, each
/// worth <see cref="IncrementCountBetweenSections"/> more than the one before. Setting
/// <see cref="SetPlatformInEditmode"/> lays them out again (for a level designer moving sections about).
/// </summary>
public class CLevelEndPlatformCreatorBase : Component
{
    public float BeginningEndSectionValue;
    public float IncrementCountBetweenSections = 0.2f;
    public Vector3 AlignDirection;
    public bool SetPlatformInEditmode;

    [NonSerialized] readonly List<CLevelEndPlatformSectionBase> _sections = new();

    protected override void OnFirstFrame() => SetEndSections();

    protected override void OnFrame()
    {
        if (!SetPlatformInEditmode) return;
        SetPlatformInEditmode = false;
        SetEndSections();
    }

    public virtual void SetEndSections()
    {
        _sections.Clear();
        Owner.GetComponentsInChildren(_sections, true);
        _sections.RemoveAll(s => s.Owner == Owner);
        if (_sections.Count == 0)
        {
            Log.Error("level-end platform " + Name + " has no section below it");
            return;
        }
        var d = AlignDirection.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(AlignDirection);
        float value = BeginningEndSectionValue;
        CLevelEndPlatformSectionBase? previous = null;
        foreach (var section in _sections)
        {
            section.SetEndSection(value);
            if (previous == null) section.Transform.Position = Transform.Position;
            else section.Transform.Position = previous.Transform.Position + d * (previous.GetSize() / 2f + section.GetSize() / 2f);
            value += IncrementCountBetweenSections;
            previous = section;
        }
    }
}
