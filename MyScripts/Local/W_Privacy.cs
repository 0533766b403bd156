/// <summary>The window with the privacy policy.</summary>
public class W_Privacy : Component
{
    public Button closeButton = null!;

    protected override void Started() => closeButton.AddHandler(OnCloseClicked);

    private void OnCloseClicked() => Owner.Destroy();
}
