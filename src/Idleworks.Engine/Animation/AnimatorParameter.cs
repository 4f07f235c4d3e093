namespace Idleworks.Engine.Animation;

/// <summary>Kinds of animator parameters; the numbers are the ones level data uses.</summary>
public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger = 9,
}

/// <summary>A named animator parameter and its value when the animator starts (level data).</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type = AnimatorParameterType.Bool;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;

    public AnimatorParameter() { }

    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
    }
}
