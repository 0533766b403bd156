/*
 * Takes one player through a whole session in a real window: an update on the first start,
 * consent, minimising, resizing and closing, then a second start offline. Each input is sent only
 * after a line, a pixel or an analytics event shows that the game is ready for it, apart from two
 * clicks that deliberately follow each other at once. The second start uses the same shop, so it
 * depends on the release and the consent that the first one left on disk.
 */
namespace Quillmere.Tests.Player;

/// <summary>The real player in a real window, as a player meets it.</summary>
public sealed class JourneyTests(Display display) : GameTest, IClassFixture<Display>
{
    /// <summary>The shortest caption has 39 kinds of pixel column. In a font without its script it has 3.</summary>
    private const int RealText = 25;

    private const uint FeatherGold = 0xfff0c06a;

    [Theory]
    [InlineData("en_US", "English")]
    [InlineData("zh_CN", "SimplifiedChinese")]
    [InlineData("ko_KR", "Korean")]
    public void From_the_first_run_through_update_and_consent_to_an_offline_start(string locale, string language)
    {
        using var nginx = new Nginx(Shop);
        // Only 1.0.0 goes into the package. The server also has 1.0.1, with four mebibytes of
        // filler, so the first start has a real download to make.
        Shop.Release("1.0.0", [Workshop.SampleModule]).Package(nginx.Url).Filler(4 << 20).Release("1.0.1", [Workshop.SampleModule]);
        using (var game = display.Play(Shop, locale: locale))
        {
            game.WaitForLine("IN_W_UserAgreed");
            // Assert.Subset takes the superset first: the three expected lines must be among the
            // game's lines, in whatever order.
            Assert.Subset(game.Lines.ToHashSet(), new HashSet<string> { "InitLang" + language, "Main下载完毕!", "OpenUpdateUI: release 1.0.1" });
            game.WaitUntil(() => display.Look() is { Width: 1200, Height: 800 } view && view.Variety(280, 208, 640, 50) > RealText, "the title");
            Assert.True(display.Look().Variety(610, 412, 300, 52) > RealText, "The caption of the privacy button is not drawn.");
            Assert.Empty(Shop.Analytics());
            Assert.Contains(FeatherGold, display.Icon());

            display.Click(760, 438);
            game.WaitUntil(() => display.Look().Variety(256, 224, 688, 24) > RealText && display.Look()[490, 612].Red > 150, "the privacy window");

            // Its close button and Agree, with no wait between them: a lost click would leave the window in the way.
            display.Click(600, 612);
            display.Click(760, 548);
            game.WaitForLine("The game is on screen: release 1.0.1");
            game.WaitUntil(() => display.Look() is var view && view[950, 130].Red > 200 && view.Variety(100, 696, 1000, 60) > RealText, "the module's screen");

            display.Minimise();
            game.WaitUntil(() => Shop.Analytics()[^1] == "onEnd[]", "the end of the session");
            display.Restore();
            game.WaitUntil(() => Shop.Analytics()[^1] == "onStart[]", "a new session");

            // The stage is now half its size, and centred.
            display.Resize(1000, 400);
            // The height fell from 800 to 400, so the scale is 0.5 and the stage 600 wide, with
            // (1000 - 600) / 2 = 200 pixels free on each side. The click at (500, 320) therefore
            // lands on (600, 640) of the full-sized stage.
            game.WaitUntil(() => display.Look() is { Height: 400 } view && view[450, 320] is ( > 150, _, < 100), "the button in its new place");
            display.Click(500, 320);
            game.WaitUntil(() => Shop.Analytics()[^1].Contains("age_explain"), "the click's event");
            display.Close();

            Assert.Equal(0, game.WaitForExit());
            Assert.DoesNotContain(game.Lines, line => line.StartsWith('['));
            Assert.Equal(
                [
                    """init["Debug"]""", "onStart[]", "enableCrashReport[]", "enableOnlineConfig[]", """onEvent["start","title"]""",
                    "onEnd[]", "onStart[]", """onEvent["age_explain","@last"]""", "onExit[]",
                ],
                Shop.Analytics());
        }

        using var again = display.Play(Shop, ["--offline"]);
        again.WaitForLine("The game is on screen: release 1.0.1");
        Assert.Equal(0, again.Signal(locale == "en_US" ? "INT" : "TERM"));
        // The analytics run on across starts, so the exits of both sessions are counted.
        Assert.Equal(2, Shop.Analytics().Count(line => line == "onExit[]"));
        Assert.DoesNotContain("IN_W_UserAgreed", again.Lines);
        Assert.Contains("InitLang" + language, File.ReadAllLines(Shop["data/engine.log"]));
    }
}
