/// <summary>Where the launcher hands over. The names of this class and of its operation are fixed.</summary>
public static class UIManager
{
    private const string AgreedKey = "Agreed";

    private static bool _gameStarted;

    private static Engine Engine => Engine.Current;

    /// <summary>Called once per run of the launch, and agreeing starts a second run: so this must bear repeating.</summary>
    public static void OpenUpdateUI()
    {
        var version = ((Version)Engine.Content.LoadData("VersionAsset").Wait()!).version!;
        Engine.Log.Info($"OpenUpdateUI: release {version}");
        if (Engine.Settings.Read(AgreedKey, 0) == 0)
        {
            AskForConsent();
        }
        else if (!_gameStarted)
        {
            _gameStarted = true;
            // A task of the launcher's object, because that outlives the scene load.
            Engine.Scene.Require("DonotDestroyMain").Get<Main>()!.StartTask(StartGame(version));
        }
    }

    private static void AskForConsent()
    {
        if (Main.w_userAgreed is { IsDestroyed: false })
        {
            return;
        }

        Main.w_userAgreed = Engine.Templates.Clone(Engine.Templates.BuiltIn("W_UserAgreed"), Engine.Scene.Require("Canvas"));
        Main.w_userAgreed.Get<W_UserAgreed>()!.agreeButton.AddHandler(() =>
        {
            // Without a network the window shows a notice and stays open, so the agreement does not count yet.
            if (Engine.Device.IsNetworkReachable)
            {
                Engine.Settings.Write(AgreedKey, 1);
            }
        });
    }

    private static IEnumerator<IWait> StartGame(string version)
    {
        yield return Engine.Templates.LoadScene(Engine.Templates.BuiltIn("Game"));
        Engine.Content.Instantiate("W_HotUpdate", Engine.Scene.Require("Canvas")).Wait()!.Get<W_HotUpdate>()!.versionText.Text += version;

        // After the screen, so that a broken analytics library cannot keep the player from it.
        AppLogger.init("your-application-key", Engine.Scene.Require("DonotDestroyMain").Get<DonotDisetroy>()!.storeName.ToString());
        AppLogger.enableCrashReport();
        AppLogger.enableOnlineConfig();
        AppLogger.onEvent("start", AppLogger.getOnlineConfig("firstStage", "title"));
        Engine.Log.Info($"The game is on screen: release {version}");
    }
}
