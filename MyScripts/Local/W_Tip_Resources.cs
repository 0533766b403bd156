/// <summary>A notice with a message, a confirm button and a cancel button.</summary>
public class W_Tip_Resources : Component
{
    public Label infoText = null!;
    public Button confirmButton = null!;
    public Button cancelButton = null!;
    public Label confirmText = null!;
    public Label cancelText = null!;

    /// <summary>Shows the message. Either button runs its action, if it has one, and closes the notice.</summary>
    public void SetInit(string info, Action? confirmAction, Action? cancelAction)
    {
        infoText.Text = info;
        confirmButton.AddHandler(OnConfirmClicked);
        cancelButton.AddHandler(OnCancelClicked);

        void OnConfirmClicked() => CloseAfter(confirmAction);

        void OnCancelClicked() => CloseAfter(cancelAction);
    }

    private void CloseAfter(Action? action)
    {
        action?.Invoke();
        Owner.Destroy();
    }
}
