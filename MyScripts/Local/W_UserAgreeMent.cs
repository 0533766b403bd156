/// <summary>The window with the text of the user agreement.</summary>
public class W_UserAgreeMent : Component
{
    public Button closeButton = null!;

    protected override void Started() => closeButton.AddHandler(OnCloseClicked);

    private void OnCloseClicked() => Owner.Destroy();
}
