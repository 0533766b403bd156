using System.Globalization;

namespace Quillmere.Tests.Launcher;

public sealed class BootTests : GameTest
{
    [Fact]
    public void An_offline_first_run_logs_its_steps_in_order_and_makes_no_request() => Launched(game =>
    {
        string[] polled = ["Location key", "Bundle location", "Content initialisation progress"];
        Assert.Equal(
            [
                "Start", "InitLangEnglish", "LangLangLangLangLangLangEnglish", "InRealNameSuccess", "Initialisation finished",
                "InLoadMetadataForAOTAssemblies",
                "Metadata: System.Linq.dll mode: Superset result: 0", "Metadata: System.Runtime.dll mode: Superset result: 0",
                "LoadMetadataForAOTAssembliesMine=======", "hotUpdateCount==1", "HotUpdate.dll" + new string('=', 19),
                $"HotUpdate.dllSUCCESS{new string('=', 26)}{new string('>', 40)}", "module 1.0.0, content 1.0.0",
            ],
            game.Log.Where(line => !polled.Any(line.StartsWith) && !line.Contains(".bundle=")));
        Assert.Empty(Shop.Server.Requests);
    });

    [Theory]
    [InlineData("SimplifiedChinese", 0, "正在加载游戏…")]
    [InlineData("Korean", 2, "게임을 불러오는 중...")]
    [InlineData("TraditionalChinese", 1, "Loading the game...")]
    [InlineData("Unknown", 1, "Loading the game...")]
    public void The_first_run_fixes_the_language_for_later_runs(string language, int index, string status)
    {
        foreach (var system in new[] { language, language == "Korean" ? "English" : "Korean" })
        {
            Offline(game =>
            {
                game.Language = system;
                game.RunUntil("module ");
                Assert.Equal(status, game.Status);
                Assert.Equal([index, index, 1], new[] { "LANGUAGE", "INITLANGUAGE", "INIT" }.Select(key => game.Engine.Settings.Read(key, -1)));
            });
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_language_outside_the_list_stops_the_run_and_says_so(int index)
    {
        Shop.Settings($$"""{ "INIT": 1, "LANGUAGE": {{index}}, "DEBUGLOGSTRING": 0 }""");
        Offline(game =>
        {
            game.RunUntil("[Error]");
            game.RunFor(1);
            Assert.Contains($"\"LANGUAGE\" is {index}", Assert.Single(game.Log));
            Assert.StartsWith("The game cannot start", game.Status);
        });
    }

    [Theory]
    [InlineData("en-US", "0 50 33.33334 1E-05", "0.3333333")]
    [InlineData("de-DE", "0 50 33,33334 1E-05", "0,3333333")]
    public void Each_poll_writes_the_percentage_in_the_devices_number_format(string culture, string numbers, string logged) => Offline(game =>
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        var real = game.Engine.Content;
        ScriptedContent.Of(game).OnInitialise = () => ScriptedContent.Polled(real.Initialise().Wait, 0, 0.5f, 1f / 3, 1e-7f)!;
        foreach (var number in numbers.Split(' '))
        {
            game.Step(0.1);
            Assert.Equal($"Initializing Resources：{number}%/100%", game.Status);
            game.Step(0);
            Assert.Equal($"Initializing Resources：{number}%/100%", game.Status);
        }

        Assert.Contains("Content initialisation progress: " + logged, game.Log);
    });

    [Fact]
    public void A_slow_locale_and_a_slow_version_asset_each_show_their_own_label() => Online(game =>
    {
        var real = game.Engine;
        game.Engine = real with { Localisation = new SlowLocalisation(real.Localisation) };
        ScriptedContent.Of(game).OnLoadData = key => ScriptedContent.Polled(real.Content.LoadData(key).Wait, 0.5f)!;
        game.RunUntil("rate:0");
        Assert.Equal("Localization Initialization：25%/100%", game.Status);
        game.RunUntil("rate:0", times: 2);
        Assert.Equal("Reading the installed version：50%/100%", game.Status);
        game.RunUntil("assetVersion========1.0.0");
        Assert.Equal("Checking the latest version", game.Status);
    });

    [Fact]
    public void The_hook_redirects_only_listed_bundles_whose_setting_is_zero() => Launched(game =>
    {
        var name = game.Main.bundleNames[0];
        string Ask(string key, object? data) => game.Engine.Content.LocationHook!(new ContentLocation(key, "own id", data));

        Assert.Equal($"{Shop.PackageFolder}/android/{name}", Ask(name, new BundleRequest(1)));
        Assert.Equal("own id", Ask(name.ToUpperInvariant(), new BundleRequest(1)));
        Assert.Equal("own id", Ask(name, null));
        game.Engine.Settings.Write(name, 1);
        Assert.Equal("own id", Ask(name, new BundleRequest(1)));
    });

    [Fact]
    public void Overlapping_runs_each_start_the_one_copy_of_the_module() => Offline(game =>
    {
        game.Step();
        game.Main.InRealName();
        game.RunUntil("module ", times: 2);
        Assert.Equal(["hotUpdateCount==1", "hotUpdateCount==2"], game.Lines("hotUpdateCount"));
        Assert.Equal("0033", string.Concat(game.Lines("Metadata").Select(line => line[^1]).Order()));
        Assert.Single(game.Engine.Modules.Loaded);
    });

    [Fact]
    public void A_missing_metadata_image_ends_its_task_but_not_the_launch() => Offline(game =>
    {
        var real = game.Engine.Content;
        ScriptedContent.Of(game).OnLoadRaw = key => real.LoadRaw(key == "System.Linq.dll" ? "absent" : key);
        game.RunUntil("module ");
        game.AssertOrder("[Error] Loading \"absent\" failed", "[Exception]", "module ");
        Assert.Empty(game.Lines("Metadata"));
    });

    [Fact]
    public void Delayed_actions_run_once_later_and_survive_a_scene_load() => Launched(game =>
    {
        var ran = new List<string>();
        game.Main.donotDistroy.StarDelayAction(() => ran.Add("late"), 1);
        game.Main.donotDistroy.StarDelayAction(() => ran.Add("soon"), 0);
        Assert.Empty(ran);
        game.Engine.Templates.LoadScene(game.Engine.Templates.BuiltIn("Game"));
        game.RunFor(0.9);
        Assert.Equal(["soon"], ran);
        game.RunFor(2);
        Assert.Equal(["soon", "late"], ran);
    });

    [Fact]
    public void A_delayed_action_runs_once_when_it_is_awaited_or_started_and_otherwise_never() => Launched(game =>
    {
        var (root, ran) = (game.Main.donotDistroy, new List<string>());
        root.DelayAction(() => ran.Add("never"), 0);
        game.Main.StartTask(Steps());
        game.RunFor(0.9);
        Assert.Empty(ran);
        game.RunFor(2);
        Assert.Equal(["awaited", "between", "started", "end"], ran);

        IEnumerator<IWait> Steps()
        {
            var began = game.Engine.Loop.SecondsSinceStart;
            yield return root.DelayAction(() => ran.Add("awaited"), 1);
            ran.Add("between");
            var started = root.DelayAction(() => ran.Add("started"), 1);
            root.StartTask(started);
            yield return started;
            Assert.True(game.Engine.Loop.SecondsSinceStart > began + 1.9, "Its wait was cut short.");
            ran.Add("end");
        }
    });

    private sealed class SlowLocalisation(ILocalisation real) : ILocalisation
    {
        public IReadOnlyList<Locale> Locales => real.Locales;

        public Locale Selected { get => real.Selected; set => real.Selected = value; }

        public Operation<Locale> AwaitSelection() => ScriptedContent.Polled(() => real.Selected, 0.25f);

        public Operation<TextTable> LoadTable(string name) => real.LoadTable(name);
    }
}
