/// <summary>The game's own screen. The downloaded template of the same name sets its fields.</summary>
public class W_HotUpdate : Component
{
    public Label versionText = null!;
    public Button ageButton = null!;

    protected override void Started() => ageButton.AddHandler(() =>
    {
        Engine.Current.Content.Instantiate("W_AgeExplain", Owner.Parent).Wait();
        AppLogger.onEvent("age_explain");
    });
}
