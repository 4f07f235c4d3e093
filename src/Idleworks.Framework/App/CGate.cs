using System.Globalization;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// A math gate of a runner level: passing it changes one value of the runner by its operator and operand, once. Its
/// label shows the operation, and it shows its upgrade visual for the operators that make the value grow and its
/// downgrade visual for the others.
/// </summary>
public class CGate : Component
{
    public SceneObject? UpgradeGate;
    public SceneObject? DowngradeGate;
    public float Operand;
    public UiText? TextValue;
    public string Prefix = "";
    public string PostFix = "";
    public EParamType ParamType = EParamType.Float;
    public EMathOperator Operator;
    public int GateRawId;
    public bool Once = true;

    protected override void OnCreated() => SetTextValue();

    public virtual float GetCurrentValue() => Operand;

    public virtual string CreateTextValue(string op_text, string val)
    {
        if (!string.IsNullOrEmpty(Prefix)) return Prefix + "\n" + op_text + " " + val + "\n" + PostFix;
        if (!string.IsNullOrEmpty(PostFix)) return op_text + " " + val + "\n" + PostFix;
        return op_text + " " + val;
    }

    /// <summary>Writes the label and picks the visual for the current operator and operand.</summary>
    public virtual void SetTextValue()
    {
        string val = ParamType == EParamType.Int
            ? ((int)Operand).ToString(CultureInfo.InvariantCulture)
            : Operand.ToString(CultureInfo.InvariantCulture);
        string? op = Operator switch
        {
            EMathOperator.Division => "/",
            EMathOperator.Multiply => "X",
            EMathOperator.Addition => "+",
            EMathOperator.Substraction => "-",
            _ => null,
        };
        bool upgrade = Operator is EMathOperator.Multiply or EMathOperator.Addition;
        CEngineUtil.SetActive(UpgradeGate, upgrade);
        CEngineUtil.SetActive(DowngradeGate, !upgrade);
        if (op != null && TextValue != null) TextValue.Text = CreateTextValue(op, val);
    }

    /// <summary>
    /// Turns the gate into its equivalent with an operand a player reads at a glance: a division by less than one
    /// becomes a multiplication (and the reverse), a negative addition a subtraction (and the reverse).
    /// </summary>
    public void CorrectOperator()
    {
        switch (Operator)
        {
            case EMathOperator.Division when Operand < 1f:
                Operator = EMathOperator.Multiply;
                Operand = MathF.Truncate(10f / Operand) / 10f;
                break;
            case EMathOperator.Multiply when Operand < 1f:
                Operator = EMathOperator.Division;
                Operand = MathF.Truncate(10f / Operand) / 10f;
                break;
            case EMathOperator.Addition when Operand < 0f:
                Operator = EMathOperator.Substraction;
                Operand = -Operand;
                break;
            case EMathOperator.Substraction when Operand < 0f:
                Operator = EMathOperator.Addition;
                Operand = -Operand;
                break;
        }
        SetTextValue();
    }

    /// <summary>The value cut to one decimal, toward zero.</summary>
    public static float CeilFloor(float value) => MathF.Truncate(value * 10f) / 10f;

    public float GetCurrentNumericValue() => Operand;

    public EMathOperator GetMathematicalOperation() => Operator;

    public int GetGateId() => GateRawId;

    /// <summary>
    /// The value after passing the gate: the first pass applies the operation, later passes of a once-only gate leave
    /// the value as it is. An operator the gate does not know leaves the value unchanged, with a logged error.
    /// </summary>
    public virtual float ComputeParameterWhenGatePassed(float curr_val)
    {
        if (!Once) return curr_val;
        Once = false;
        switch (Operator)
        {
            case EMathOperator.Division: return curr_val / Operand;
            case EMathOperator.Multiply: return Operand * curr_val;
            case EMathOperator.Addition: return Operand + curr_val;
            case EMathOperator.Substraction: return curr_val - Operand;
            default:
                Log.Error("gate " + Name + ": operator " + (int)Operator + " is not one a gate applies");
                return curr_val;
        }
    }
}
