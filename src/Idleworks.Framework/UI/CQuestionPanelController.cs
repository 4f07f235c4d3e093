
namespace Idleworks.Framework.UI;

/// <summary>A modal question with Ok, Cancel and Close buttons; it holds one question at a time and answers once per press.</summary>
public class CQuestionPanelController : Component
{
    static readonly SingletonSlot<CQuestionPanelController> s_instance = new();
    public static CQuestionPanelController? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public UiButton? OkButton;
    public UiButton? CancelButton;
    public UiButton? CloseButton;
    public UiText? Title;
    public UiText? Message;
    [NonSerialized] public QuestionPanelResultDelegate? ResultDelegate;
    [NonSerialized] public int Key;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    /// <summary>Sets the texts and the buttons to show; the caller activates the panel.</summary>
    public void AskQuestion(string title, string question, bool show_ok, bool show_cancel, bool show_close, int key,
        QuestionPanelResultDelegate? result_delegate)
    {
        if (Title != null) Title.Text = title;
        if (Message != null) Message.Text = question;
        if (OkButton != null) OkButton.Owner.SetActive(show_ok);
        if (CancelButton != null) CancelButton.Owner.SetActive(show_cancel);
        if (CloseButton != null) CloseButton.Owner.SetActive(show_close);
        Key = key;
        ResultDelegate = result_delegate;
    }

    public void OnOkPressed() => Answer(EQuestionPanelButtonPressStatus.OkPressed);
    public void OnCancelPressed() => Answer(EQuestionPanelButtonPressStatus.CancelPressed);
    public void OnClosePressed() => Answer(EQuestionPanelButtonPressStatus.ClosePressed);

    /// <summary>Closes without answering.</summary>
    public void CloseQuestionPanel() => Owner.SetActive(false);

    void Answer(EQuestionPanelButtonPressStatus status)
    {
        ResultDelegate?.Invoke(Key, status);
        Owner.SetActive(false);
    }
}
