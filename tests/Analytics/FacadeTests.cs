using System.Text.Json;
using Quillmere.Services.Java;
using Quillmere.Services.Native;

namespace Quillmere.Tests.Analytics;

public sealed class FacadeTests : GameTest
{
    [Theory]
    [InlineData("C library")]
    [InlineData("stand-in")]
    public void Every_function_receives_its_arguments_across_the_c_boundary(string receiver) => Offline(game =>
    {
        (receiver == "stand-in" ? game.Engine : WithCLibrary(game)).Start();
        AppLogger.STAGE_LAST = "changed";
        var (fits, spills) = (new string('한', 85), new string('한', 85) + "!");
        (Action Call, string Seen)[] cases =
        [
            (() => AppLogger.setDebugLog(DEBUG_LOG_MODE.FILE, DEBUG_LOG_LEVEL.ERROR), "setDebugLog 2,3"),
            (() => AppLogger.setSessionInterval(int.MinValue), "setSessionInterval -2147483648"),
            (() => AppLogger.setOnline(true), "setOnline 1"),
            (AppLogger.enableCrashReport, "enableCrashReport "),
            (AppLogger.enableOnlineConfig, "enableOnlineConfig "),
            (AppLogger.onStart, "onStart "),
            (AppLogger.onEnd, "onEnd "),
            (AppLogger.onExit, "onExit "),
            (() => AppLogger.onSubStart(null), "onSubStart (null)"),
            (() => AppLogger.onSubEnd(""), "onSubEnd "),
            (() => AppLogger.onPassFail(false), "onPassFail 0"),
            (() => AppLogger.onEvent("开始 시작"), "onEvent 开始 시작,@last"),
            (() => AppLogger.onEvent(fits, spills), $"onEvent {fits},{spills}"),
            (() => AppLogger.onEvent("half \ud83d", "\""), "onEvent half \uFFFD,\""),
            (() => AppLogger.onBalance("a", "b", -3), "onBalance a,b,-3,@last"),
            (() => AppLogger.onLevelUp("a", "1", "2"), "onLevelUp a,1,2,@last"),
            (() => AppLogger.onBuy("a", "b", 2, 0.99f), "onBuy a,b,2,0.99,@last"),
            (() => AppLogger.onUse("a", 1), "onUse a,1,@last"),
            (() => AppLogger.onExchange("a", 2), "onExchange a,2,@last"),
            (() => AppLogger.onCollect("a", 3), "onCollect a,3,@last"),
            (() => AppLogger.onReward("a", 4), "onReward a,4,@last"),
            (() => AppLogger.onShare("a", "b"), "onShare a,b,@last"),
            (() => AppLogger.onError("a", "b"), "onError a,b"),
            (AppLogger.clearStatus, "clearStatus "),
            (() => AppLogger.setStatus("a", 5), "setStatus a,5,1"),
            (() => AppLogger.setUser("a"), "setUser a,-1,(null),(null),(null)"),
            (() => AppLogger.setUser("a", 30, "b", "c", "d"), "setUser a,30,b,c,d"),
        ];
        Array.ForEach(cases, each => each.Call());

        var recorded = Shop.Analytics().Select(line => line.Split('[', 2)).Select(line => line[0] + " " + string.Join(',',
            JsonElement.Parse("[" + line[1]).EnumerateArray().Select(value => value.ValueKind == JsonValueKind.Null ? "(null)" : value.ToString())));
        Assert.Equal(cases.Select(each => each.Seen), receiver == "stand-in" ? recorded : File.ReadAllLines(Shop["calls"]));

        var before = GC.GetAllocatedBytesForCurrentThread();
        AppLogger.onBuy("shop", "金币", 1, 1.5f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    });

    [Fact]
    public void A_real_library_is_used_alone_and_a_function_that_it_lacks_is_an_error() => Offline(game =>
    {
        WithCLibrary(game, "-DINCOMPLETE").Start();
        Assert.Throws<EntryPointNotFoundException>(AppLogger.clearStatus);
        Assert.Throws<EntryPointNotFoundException>(AppLogger.clearStatus);
        Assert.Empty(Shop.Analytics());
    });

    [Fact]
    public void The_session_follows_init_pause_resume_and_quit()
    {
        Shop.Release("1.0.0").Package(null, "--online-parameter", "mode=a=b");
        Launched(game =>
        {
            Assert.Throws<NullReferenceException>(() => AppLogger.getOnlineConfig("mode", "default"));
            AppLogger.init("s3cret");
            AppLogger.init("s3cret", "again");
            Assert.Equal(("a=b", "", null), (AppLogger.getOnlineConfig("mode"), AppLogger.getOnlineConfig("x"), AppLogger.getOnlineConfig("x", null)));

            game.Engine.Templates.LoadScene(game.Engine.Templates.BuiltIn("Game"));
            game.Step();
            Assert.NotNull(game.Engine.Scene.Require("AppLoggerBehaviour").Get<AppLoggerBehaviour>());
            Array.ForEach([false, true, true, false], game.Engine.Loop.SetPaused);
            game.Engine.Loop.Quit();
            game.Step();
            Assert.Equal(["init[null]", "onStart[]", "onEnd[]", "onEnd[]", "onStart[]", "onExit[]"], Shop.Analytics());
            Assert.Single(game.Lines("AppLogger.init不可以被多次调用，请检查代码"));
        });
    }

    [Fact]
    public void A_java_init_that_throws_leaves_the_handle_but_no_session() => Offline(game =>
    {
        var service = new JavaClassHandle("com.osvenna.AppLogger")
        {
            Methods = { ["init"] = void (object _, string _, string _) => throw new IOException(), ["getOnlineConfig"] = (string _, string _) => "answer" },
        };
        (game.Engine with { Java = new JavaBridge(JavaBridge.Host(), service) }).Start();
        Assert.Throws<JavaException>(() => AppLogger.init("key"));
        Assert.Equal((true, "answer"), (AppLogger.bInited, AppLogger.getOnlineConfig("x")));
        Assert.Empty(Shop.Analytics());
    });

    [Fact]
    public void The_stand_in_survives_a_file_it_cannot_write_and_values_that_json_cannot_hold() => Launched(game =>
    {
        Directory.CreateDirectory(Shop["data/analytics.jsonl"]);
        AppLogger.onEnd();
        Assert.Single(game.Lines("[Warning]"));
        Directory.Delete(Shop["data/analytics.jsonl"]);
        AppLogger.onBuy("a", new string('한', 3_000_000), 1, float.NaN);
        Assert.EndsWith(""",1,"NaN","@last"]""", Assert.Single(Shop.Analytics()));
    });

    private Engine WithCLibrary(Game game, params string[] flags)
    {
        var source = Path.Combine(Workshop.Repository, "tests/Analytics/logger.c");
        Child.Run("cc", ["-shared", "-fPIC", $"-DCALLS=\"{Shop["calls"]}\"", .. flags, source, "-o", Shop[NativeLibraries.FileNameOf("logger")]]);
        var standIns = new Dictionary<string, Exports> { ["logger"] = function => game.Engine.Native.Bind("logger", function) };
        return game.Engine with { Native = new NativeLibraries(Shop.Root, standIns) };
    }
}
