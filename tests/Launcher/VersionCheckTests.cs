/*
 * Tests how the launcher decides whether an update is due and where it asks. The smaller tests
 * call the version comparison and the byte formatting directly. The others publish releases on the
 * shop's server, start a game online and check which version starts, what was logged and what the
 * requests carried. Main.version and Main.assetVersion are static, so they hold whatever was set
 * last.
 */
using System.Globalization;
using System.Reflection;

namespace Quillmere.Tests.Launcher;

public sealed class VersionCheckTests : GameTest
{
    /// <summary>
    /// Parts compare as numbers, so 1.2.10 is greater than 1.2.9 and 1.02 is the same line as 1.2.
    /// A fourth part does not matter here. A change in the first or second part is not due, and a
    /// version with fewer than three parts gives false instead of an exception.
    /// </summary>
    [Fact]
    public void Only_a_greater_patch_of_the_same_line_is_due() => Launched(game =>
    {
        (string Installed, string Published, bool Due)[] cases =
        [
            ("1.2.3", "1.2.4", true), ("1.2.3", "1.2.3", false), ("1.2.4", "1.2.3", false), ("1.2.9", "1.2.10", true),
            ("1.02.3", "1.2.4", true), ("1.2.3", "1.2.4.1", true), ("1.2.3", "1.3.0", false), ("1.2.3", "1.1.9", false),
            ("1.2.3", "2.0.0", false), ("1.2", "1.3", false), ("1", "2.0.0", false),
        ];
        // The method is private and found by name, so renaming it breaks this test only when it
        // runs.
        var check = typeof(Main).GetMethod("CheckVersionNew", BindingFlags.NonPublic | BindingFlags.Instance)!;
        Assert.All(cases, each =>
        {
            (Main.assetVersion, Main.version) = (each.Installed, each.Published);
            Assert.Equal(each.Due, check.Invoke(game.Main, null));
        });
    });

    /// <summary>
    /// The unit changes above 1024, not at it, and KB gives way to MB by 1,000,000 bytes: 999,999 /
    /// 1024 is 976.56KB, but one byte more is 0.95MB. Halves go to the even digit, so 1.125 becomes
    /// 1.12 and 1.375 becomes 1.38.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5B")]
    [InlineData(1024, "1024B")]
    [InlineData(1025, "1KB")]
    [InlineData(1152, "1.12KB")]
    [InlineData(1408, "1.38KB")]
    [InlineData(999_999, "976.56KB")]
    [InlineData(1_000_000, "0.95MB")]
    [InlineData(1_179_648, "1.12MB")]
    [InlineData(16_777_217, "16MB")]
    [InlineData(1152, "1,12KB", "de-DE")]
    public void Byte_counts_read_as_the_player_sees_them(long count, string text, string culture = "en-US")
    {
        // The decimal mark follows the player's culture, so the test sets one and does not depend
        // on the machine.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        Assert.Equal(text, Main.GetMB(count));
    }

    [Theory]
    [InlineData("Debug", "1.0.2")]
    [InlineData("YouPaiYunDebug", "1.0.1")]
    public void The_channel_picks_the_column_and_the_track(string channel, string version)
    {
        Shop.Release("1.0.0").Release("1.0.0", debug: false).Package(null, "--channel", channel, "--app-key", "s3cret");
        // The two tracks now end at different versions, 1.0.1 without debug and 1.0.2 with it, so
        // the version that starts tells which column was read.
        Shop.Release("1.0.1", debug: false).Release("1.0.2");
        Online(game =>
        {
            Assert.Equal($"module {version}, content {version}", game.RunUntil("module "));
            game.AssertOrder("getVersionCount===1", "assetVersion========1.0.0", $"version=={version}AppVersion==1.0.0", "InHotFix",
                "InInGetHotfix", "获取的对象为： ", "catalog0:==", "catalogs.Count==1", "Main下载完毕!", "hotUpdateCount==1");
            Assert.Equal(channel == "Debug", game.Log.Contains($"version====={version}"));
            // The application key must not reach the log in any line.
            Assert.DoesNotContain(game.Log, line => line.Contains("s3cret"));
        });
        // Comparing pairs tests both directions: the key goes with version requests and no others,
        // and "no-cache" goes with .json paths and no others.
        Assert.All(Shop.Server.Requests, request => Assert.Equal(
            (request.Path.StartsWith("/version/"), request.Path.EndsWith(".json")),
            (request.Headers.ContainsValue("s3cret"), request.Headers.GetValueOrDefault("Cache-Control") == "no-cache")));
    }

    [Fact]
    public void An_up_to_date_game_asks_for_the_record_only() => Online(game =>
    {
        game.RunUntil("module ");
        game.AssertOrder("InSetHotUodate", "LoadMetadataForAOTAssembliesMine", "获取的对象为： ");
        // The one request is for the version record; with nothing newer published, no catalog or
        // bundle is fetched.
        Assert.Single(Shop.Server.Requests);
    });

    [Theory]
    [InlineData("refused")]
    [InlineData("silent")]
    [InlineData("error status")]
    [InlineData("html")]
    [InlineData("endless")]
    [InlineData("redirect loop")]
    [InlineData("""{ "version": "1.0.1" }""")]
    [InlineData("""{ "debugVersion": "1.0" }""")]
    [InlineData("""{ "debugVersion": "1.0.x" }""")]
    public void Without_a_usable_answer_the_installed_release_starts(string fault)
    {
        // For "refused" the package points at a local port where a connection is expected to fail,
        // so the server's answers below play no part.
        Shop.Release("1.0.0").Package(fault == "refused" ? "http://127.0.0.1:1" : null).Release("1.0.1");
        // The JSON cases fall through to the last arm, which sends the fault itself as the body.
        // They lack the debug column, have too few parts or hold a part that is no number.
        Shop.Server.On("/version/", request => fault switch
        {
            "silent" => request.FallSilent(seconds: 5),
            "error status" => request.Reply(404, """{ "debugVersion": "1.0.1" }"""),
            "html" => request.Reply(200, "<html>Sign in</html>"),
            "endless" => request.Endless(),
            "redirect loop" => request.Reply(302, "", $"Location: {request.Path}\r\n"),
            _ => request.Reply(200, fault),
        });
        Online(game =>
        {
            Assert.Equal("module 1.0.0, content 1.0.0", game.RunUntil("module "));
            Assert.Single(game.Lines("查询失败, 失败原因为： "));
            Assert.Empty(game.Lines("InHotFix").Concat(game.Lines("InSetHotUodate")));
            // The version falls back to the installed one, so later readers of the field do not
            // see a half-read answer.
            Assert.Equal("1.0.0", Main.version);
        });
    }

    [Fact]
    public void A_redirect_to_another_host_is_followed_without_the_application_keys()
    {
        // A second server over the same files, so the update can succeed only if the redirect is
        // followed.
        using var mirror = new TestServer(Shop.Site);
        Shop.Release("1.0.0").Package(null, "--app-key", "s3cret").Release("1.0.1");
        // Keeps the path, so each request finds its counterpart on the mirror.
        Shop.Server.On("/", request => request.Reply(302, "", $"Location: {mirror.Url}{request.Path}\r\n"));
        AssertStarts("1.0.1", online: true);
        Assert.DoesNotContain(mirror.Requests, request => request.Headers.ContainsValue("s3cret"));
    }
}
