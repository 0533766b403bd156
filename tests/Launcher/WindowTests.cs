/*
 * Clicks through the consent windows and the notice that a sample module or the built-in templates
 * put on screen. Consent runs the game until the consent window is up and returns it, and most
 * tests go on from there. Clicks go through game.Click, so a window lying on top can keep them
 * from the one beneath. Agreement is read back from the settings, and a second game on the same
 * shop shows that it lasts.
 */
namespace Quillmere.Tests.Launcher;

/// <summary>The consent windows, as the sample module shows them.</summary>
public sealed class WindowTests : GameTest
{
    public WindowTests() => Shop.Release("1.0.0", [Workshop.SampleModule]).Package();

    [Fact]
    public void Windows_open_over_the_consent_window_and_only_the_topmost_takes_clicks() => Offline(game =>
    {
        var consent = Consent(game);
        game.Click(consent.userAgreeMentButton);
        // The user agreement is open at this point, so the click must not reach the button
        // beneath. The same click works once that window is closed.
        game.Click(consent.privacyButton);
        Assert.Empty(game.All<W_Privacy>());
        game.Click(Assert.Single(game.All<W_UserAgreeMent>()).closeButton);
        game.Click(consent.privacyButton);
        game.Click(Assert.Single(game.All<W_Privacy>()).closeButton);
        // Closing the consent window only asks whether to quit. The player can go on from there,
        // and the game ends only on the second answer.
        game.Click(consent.closeButton);
        game.Click(Assert.Single(game.All<W_QuitGame>()).continueGameButton);
        Assert.False(game.Engine.Loop.HasQuit);
        game.Click(consent.closeButton);
        game.Click(Assert.Single(game.All<W_QuitGame>()).quitGameButton);
        Assert.True(game.Engine.Loop.HasQuit);
    });

    [Fact]
    public void No_button_lies_over_one_of_the_consent_window_so_a_double_click_presses_only_one() => Offline(game =>
    {
        var consent = Consent(game);
        // The bounds are taken before other windows are added, so the list holds only the consent
        // window's own four buttons.
        var (beneath, templates) = (game.All<Button>().Select(button => button.Owner.Bounds).ToList(), game.Engine.Templates);
        Assert.Equal(4, beneath.Count);
        foreach (var name in new[] { "W_Tip_Resources", "W_QuitGame", "W_Privacy", "W_UserAgreeMent" })
        {
            // The clones share the consent window's parent, so their bounds can be compared with
            // its own.
            templates.Clone(templates.BuiltIn(name), consent.Owner.Parent);
        }

        // New buttons come after the first four in the list, so the slice holds just theirs. Two
        // areas overlap when each begins before the other ends in both directions; touching edges
        // do not count. An overlap would let the second half of a double click press a button in
        // the window that the first half opened.
        Assert.All(game.All<Button>()[beneath.Count..].Select(button => button.Owner.Bounds), over => Assert.DoesNotContain(beneath, under =>
            over.X < under.X + under.Width && under.X < over.X + over.Width && over.Y < under.Y + under.Height && under.Y < over.Y + over.Height));
    });

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Agreeing_needs_a_network_then_starts_the_game_and_is_remembered(bool editor, int realName)
    {
        Offline(game =>
        {
            game.IsEditor = editor;
            var consent = Consent(game);
            game.Click(consent.agreeButton);
            var notice = Assert.Single(game.All<W_Tip_Resources>());
            Assert.Equal(("网络异常,请检查应用的网络权限是否打开", false), (notice.infoText.Text, notice.cancelButton.Owner.IsShown));
            // Confirming the notice is not consent: nothing is stored and no analytics may be sent
            // yet.
            game.Click(notice.confirmButton);
            Assert.Equal(0, game.Engine.Settings.Read("Agreed", 0));
            Assert.Empty(Shop.Analytics());

            // The consent window outlived the failed attempt, so the same button works once there
            // is a network.
            game.IsNetworkReachable = true;
            game.Click(consent.agreeButton);
            Assert.True(consent.IsDestroyed);
            game.RunUntil("The game is on screen");
            game.AssertOrder("USERUSERUSERUSER============", "InRealNameSuccess", "hotUpdateCount==2");
            // Only in the editor does agreeing also record a real name.
            Assert.Equal(realName, game.Engine.Settings.Read("RealName", 0));
        });
        // A new game on the same shop, again without a network. Consent was stored, so the window
        // must not appear, and only agreeing had needed the network.
        Offline(game =>
        {
            game.RunUntil("The game is on screen");
            // Entering a second time must not build the screen twice, hence the single label
            // below.
            game.Main.InRealName();
            game.RunUntil("OpenUpdateUI", times: 2);
            game.RunFor(1);
            Assert.Single(game.All<Label>(), label => label.Text == "Release 1.0.0");
            Assert.NotNull(game.Engine.Scene.Find("GameInitObj"));
            game.Click(Assert.Single(game.All<Button>()));
            // The age window's button follows the screen's own in the list, so index 1 closes it.
            game.Click(game.All<Button>()[1]);
            Assert.Contains("""onEvent["age_explain","@last"]""", Shop.Analytics());
            Assert.Null(game.Engine.Scene.Find("W_AgeExplain"));
            Assert.Empty(game.Lines("IN_W_UserAgreed").Concat(game.Lines("[E")));
        });
    }

    [Fact]
    public void A_notice_runs_every_action_it_was_given_and_closes_even_without_one() => Offline(game =>
    {
        Consent(game);
        var (templates, ran) = (game.Engine.Templates, new List<int>());
        W_Tip_Resources Open() => templates.Clone(templates.BuiltIn("W_Tip_Resources"), game.Engine.Scene.Require("Canvas")).Get<W_Tip_Resources>()!;
        // The window opened last lies on top, so the upper one has to be clicked away first.
        var (lower, upper) = (Open(), Open());
        lower.SetInit("no actions", null, null);
        // Further calls add actions instead of replacing them. The first confirm action throws,
        // and the other two must still run. The cancel action would add -1, which shows that
        // confirming leaves it alone.
        upper.SetInit("first", () => throw new InvalidOperationException(), () => ran.Add(-1));
        upper.SetInit("second", () => ran.Add(1), null);
        upper.SetInit("third", () => ran.Add(2), null);

        game.Click(upper.confirmButton);
        Assert.Equal([1, 2], ran);
        Assert.Equal([lower], game.All<W_Tip_Resources>());
        // This notice was given null for both actions, and the click still has to close it.
        game.Click(lower.cancelButton);
        Assert.True(lower.IsDestroyed);
        Assert.Single(game.Lines("[Exception]"));
    });

    private static W_UserAgreed Consent(Game game)
    {
        // The window exists only once this line is logged, so looking for it earlier would fail.
        game.RunUntil("IN_W_UserAgreed");
        return Assert.Single(game.All<W_UserAgreed>());
    }
}
