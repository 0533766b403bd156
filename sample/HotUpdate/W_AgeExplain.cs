/// <summary>The window that explains the age rating.</summary>
public class W_AgeExplain : Component
{
    public Button closeButton = null!;

    protected override void Started() => closeButton.AddHandler(Owner.Destroy);
}
