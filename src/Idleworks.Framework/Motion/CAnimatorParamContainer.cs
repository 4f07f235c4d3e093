namespace Idleworks.Framework.Motion;

/// <summary>
/// Maps the integer ids that code uses onto the animator's named parameters (level data), so gameplay passes values of
/// its own enumerations and never spells a parameter name. Writes with an unknown id do nothing; reads report it
/// through <c>ret</c> and give a fixed fallback. Two entries with one id are a level-data error when the scene is
/// built; entries added later in code keep the first of such a pair and log the second.
/// </summary>
public class CAnimatorParamContainer : Component, ILevelDataCheck
{
    public StateAnimator? mAnimator;

    /// <summary>Authoring aid of a scene editor: fill <see cref="Entries"/> from <see cref="ReferenceEnumName"/>. Play never does.</summary>
    public bool UpdateEnumFields = true;

    public string ReferenceEnumName = "";
    public List<CAnimatorParamEntry> Entries = new();

    [NonSerialized] public readonly Dictionary<int, CAnimatorParamEntry> CallerIdToEntryDict = new();

    protected override void OnCreated()
    {
        CallerIdToEntryDict.Clear();
        foreach (var entry in Entries)
        {
            if (entry == null) continue;
            entry.SetHashId(StateAnimator.NameToId(entry.Name));
            if (!CallerIdToEntryDict.TryAdd(entry.CallerId, entry))
                Log.Error("CAnimatorParamContainer on " + Name + ": caller id " + entry.CallerId + " is used twice; '" + entry.Name + "' is ignored");
        }
    }

    public string? CheckLevelData(out string field)
    {
        field = nameof(Entries);
        var seen = new HashSet<int>();
        foreach (var entry in Entries)
            if (entry != null && !seen.Add(entry.CallerId))
                return "caller id " + entry.CallerId + " is used by two entries ('" + entry.Name + "' is the second)";
        return null;
    }

    CAnimatorParamEntry? Find(int id) => CallerIdToEntryDict.GetValueOrDefault(id);

    public void SetParam(int id, float val)
    {
        if (Find(id) is { } e) mAnimator?.SetFloat(e.HashId, val);
    }

    public void SetBoolParam(int id, bool val)
    {
        if (Find(id) is { } e) mAnimator?.SetBool(e.HashId, val);
    }

    public void SetIntParam(int id, int val)
    {
        if (Find(id) is { } e) mAnimator?.SetInteger(e.HashId, val);
    }

    public void SetTrigger(int id)
    {
        if (Find(id) is { } e) mAnimator?.SetTrigger(e.HashId);
    }

    public void ResetTrigger(int id)
    {
        if (Find(id) is { } e) mAnimator?.ResetTrigger(e.HashId);
    }

    public bool GetBoolParam(int id, out bool ret)
    {
        var e = Find(id);
        ret = e != null;
        return e != null && mAnimator != null && mAnimator.GetBool(e.HashId);
    }

    public int GetIntParam(int id, out bool ret)
    {
        var e = Find(id);
        ret = e != null;
        if (e == null) return -1;
        return mAnimator?.GetInteger(e.HashId) ?? 0;
    }

    public float GetFloatParam(int id, out bool ret)
    {
        var e = Find(id);
        ret = e != null;
        if (e == null) return 0f;
        return mAnimator?.GetFloat(e.HashId) ?? 0f;
    }

    /// <summary>The parameter as a number by its kind (a bool as 1 or 0); the lowest float for an unknown id.</summary>
    public float GetParamAsFloat(int id, out bool ret)
    {
        var e = Find(id);
        ret = e != null;
        if (e == null) return float.MinValue;
        var a = mAnimator;
        return e.ParamType switch
        {
            AnimatorParameterType.Float => a?.GetFloat(e.HashId) ?? 0f,
            AnimatorParameterType.Int => a?.GetInteger(e.HashId) ?? 0,
            AnimatorParameterType.Bool => a != null && a.GetBool(e.HashId) ? 1f : 0f,
            _ => throw new NotImplementedException("animator parameter type " + (int)e.ParamType),
        };
    }
}
