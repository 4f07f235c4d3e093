
namespace Idleworks.Framework.UI;

public enum EQuestionPanelButtonPressStatus
{
    ClosePressed = 0,
    CancelPressed = 1,
    OkPressed = 2,
}

/// <summary>The answer to a question: the caller's key and the button pressed.</summary>
public delegate void QuestionPanelResultDelegate(int key, EQuestionPanelButtonPressStatus result);
