namespace Idleworks.Framework.Motion;

/// <summary>One animator parameter addressed by an integer id from code: its name (level data) and, once known, its hash and kind.</summary>
public class CAnimatorParamEntry
{
    public string Name = "";
    public int CallerId;

    [NonSerialized] public int HashId;

    /// <summary>Not in the level data: set only through <see cref="SetParamType"/>.</summary>
    [NonSerialized] public AnimatorParameterType ParamType;

    public void SetHashId(int id) => HashId = id;
    public int GetHashId() => HashId;
    public void SetParamType(AnimatorParameterType type) => ParamType = type;
    public AnimatorParameterType GetParamType() => ParamType;
}
