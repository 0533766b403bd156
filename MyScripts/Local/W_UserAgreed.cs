/// <summary>The consent window. The launcher never opens it, and it does not remember an agreement.</summary>
public class W_UserAgreed : Component
{
    public Button userAgreeMentButton = null!;
    public Button privacyButton = null!;
    public Button closeButton = null!;
    public Button agreeButton = null!;

    protected override void Started()
    {
        Engine.Current.Log.Info("IN_W_UserAgreed");
        userAgreeMentButton.AddHandler(OnUserAgreeMentClicked);
        privacyButton.AddHandler(OnPrivacyClicked);
        closeButton.AddHandler(OnCloseClicked);
        agreeButton.AddHandler(OnAgreeClicked);
    }

    private static void OnUserAgreeMentClicked() => Windows.Open("W_UserAgreeMent");

    private static void OnPrivacyClicked() => Windows.Open("W_Privacy");

    /// <summary>
    /// Leaves the consent window in place beneath the quit confirmation, so choosing to continue
    /// there leads back to it.
    /// </summary>
    private static void OnCloseClicked() => Windows.Open("W_QuitGame");

    /// <summary>
    /// Without a network the method returns before `Owner.Destroy()`, so the window stays and the
    /// user can press agree again.
    /// </summary>
    private void OnAgreeClicked()
    {
        var engine = Engine.Current;
        if (!engine.Device.IsNetworkReachable)
        {
            var notice = Windows.Open("W_Tip_Resources").Get<W_Tip_Resources>()!;
            // With the cancel button hidden, the notice offers only confirmation.
            notice.cancelButton.Owner.SetShown(false);
            notice.SetInit("网络异常,请检查应用的网络权限是否打开", ConfirmAction, CancelAction);
            return;
        }

        if (engine.Device.IsEditor)
        {
            engine.Settings.Write("RealName", 1);
        }

        engine.Log.Info("USERUSERUSERUSER============");
        engine.Scene.Require("DonotDestroyMain").Get<Main>()!.InRealName();
        Owner.Destroy();
    }

    /// <summary>
    /// Nothing needs doing here, as `CloseAfter` in the notice destroys it once the action has
    /// returned.
    /// </summary>
    private void ConfirmAction() { }

    private void CancelAction() { }
}
