namespace Idleworks.Engine.UI;

/// <summary>
/// A component that knows how large its element wants to be (a text, a layout group). Layout groups that control their
/// children's size and content size fitters ask it; see <see cref="UiLayout.GetPreferredSize"/> for how several agree.
/// </summary>
public interface IUiLayoutSource
{
    /// <summary>The preferred size along <paramref name="axis"/> in reference pixels, or a negative value for no preference.</summary>
    float GetPreferredSize(UiAxis axis);
}
