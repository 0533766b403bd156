/// <summary>The quit confirmation.</summary>
public class W_QuitGame : Component
{
    public Button quitGameButton = null!;
    public Button continueGameButton = null!;

    protected override void Started()
    {
        quitGameButton.AddHandler(OnQuitGameClicked);
        continueGameButton.AddHandler(OnContinueGameClicked);
    }

    /// <summary>
    /// Asks the frame loop to quit and leaves this window alone, whereas the continue button
    /// destroys only this window.
    /// </summary>
    private static void OnQuitGameClicked() => Engine.Current.Loop.Quit();

    private void OnContinueGameClicked() => Owner.Destroy();
}
