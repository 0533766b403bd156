/*
 * Plays the launcher through an update whose content service is scripted. Most tests replace the
 * engine's content with ScriptedContent and set hooks for the catalog check, size query, download
 * or data load. They then step the game until a given log line appears and judge the outcome by
 * the log, the status line and the disk. InRealName serves as the way to start a further run in
 * the same game, so runs can follow one another or overlap.
 */
namespace Quillmere.Tests.Launcher;

/// <summary>The launcher's side of an update: its progress line and its roads after an error.</summary>
public sealed class ContentUpdateTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with 1.0.0 packaged and a newer
    /// 1.0.1 waiting. The order matters: releasing 1.0.1 before packaging would leave the game
    /// nothing to update to.
    /// </summary>
    public ContentUpdateTests() => Shop.Release("1.0.0").Package().Release("1.0.1");

    [Fact]
    public void The_progress_line_shows_speed_amount_and_total_also_for_a_second_download() => Online(game =>
    {
        var content = ScriptedContent.Of(game);
        // 10,485,760 bytes are 10MB at 1024 × 1024. A progress of 0.125 is then 1,310,720 bytes or
        // 1.25MB, and 0.25 is 2.5MB. Both steps add 1.25MB, and 12.5MB/s is that step over a tenth
        // of a second.
        content.OnMeasure = _ => new(Task.FromResult(10_485_760L));
        content.OnDownload = _ => ScriptedContent.Polled(() => 0L, 0.125f, 0.25f);
        // The run number doubles as the occurrence to wait for, so the second pass cannot be
        // satisfied by lines of the first. A last amount carried over from the first run would
        // spoil the speed of the second.
        for (var run = 1; run <= 2; run++)
        {
            game.RunUntil("curr:1310720", run);
            Assert.Equal("Downloading：12.5MB/s 1.25MB/10MB", game.Status);
            game.RunUntil("curr:2621440", run);
            Assert.Equal("Downloading：12.5MB/s 2.5MB/10MB", game.Status);
            game.RunUntil("module ", run);
            game.Main.InRealName();
        }
    });

    [Fact]
    public void Runs_that_download_at_once_each_show_their_own_figures() => Online(game =>
    {
        var content = ScriptedContent.Of(game);
        // The first run dequeues 1000 and the second 200, so at half progress they stand at 500
        // and 100 bytes.
        var (totals, shown) = (new Queue<long>([1000, 200]), new HashSet<string>());
        content.OnMeasure = _ => new(Task.FromResult(totals.Dequeue()));
        // The task behind this download is never completed, which keeps both runs reporting side
        // by side for the rest of the test.
        content.OnDownload = _ => new(new TaskCompletionSource<long>().Task, () => 0.5f);
        game.RunUntil("curr:500");
        game.Main.InRealName();
        // Waiting for the second report gives the later run an earlier amount to compare with. Its
        // progress stands still, so from then on the speed is 0B/s.
        game.RunUntil("curr:100", times: 2);

        var show = game.Main.progressCallback;
        // Both runs write to one status line, so a look after each frame could miss one of them.
        // The wrapper reads the status right after each report, and the set folds repeats into one
        // entry per run.
        game.Main.progressCallback = (curr, rate) =>
        {
            show!(curr, rate);
            shown.Add(game.Status!);
        };
        game.RunFor(1);
        Assert.Equal(["Downloading：0B/s 100B/200B", "Downloading：0B/s 500B/1000B"], shown.Order());
        // A negative rate would mean that one run had subtracted the other's amount, such as 100
        // less 500.
        Assert.Empty(game.Lines("rate:-"));
    });

    [Fact]
    public void A_failed_size_query_is_an_error_even_with_the_debug_log_off()
    {
        Shop.Settings("""{ "DEBUGLOGSTRING": 0 }""");
        Online(game =>
        {
            // The size query fails after the catalog check, and the game still has to reach its
            // module with the installed 1.0.0.
            ScriptedContent.Of(game).OnMeasure = _ => ScriptedContent.Failure<long>();
            game.RunUntil("module ");
            game.AssertOrder("获取的对象为： ", "[Error] The download size", "module 1.0.0, content 1.0.0");
        });
    }

    [Fact]
    public void Overlapping_runs_each_read_their_own_catalog_check() => Online(game =>
    {
        // Each check gets its own unfinished task, so the test decides which run is answered
        // first.
        var checks = new List<TaskCompletionSource<List<string>>>();
        ScriptedContent.Of(game).OnCheck = () =>
        {
            checks.Add(new());
            return new(checks[^1].Task);
        };
        game.Step();
        game.Main.InRealName();
        game.RunUntil(() => checks.Count == 2);
        checks[0].SetResult([]);
        game.RunUntil("module ");
        Assert.Empty(game.Lines("OnError"));
        // The shared handler still belongs to the unanswered second check. The first run finished
        // all the same, so it cannot have waited on this field.
        Assert.False(Main.handler!.IsDone);
    });

    [Fact]
    public void A_lasting_error_deletes_staged_work_and_restarts_four_times_beside_the_module() => Online(game =>
    {
        // Leaves something in the staging folder whose removal can be seen at the end.
        Shop.Write("data/My/stale/file", "");
        ScriptedContent.Of(game).OnCheck = ScriptedContent.Failure<List<string>>;
        game.RunUntil("module ");
        // The waits add up to 7 seconds, so 30 leave room for a fifth restart to show itself if
        // there were one.
        game.RunFor(30);
        // The first entry into the update is dropped, since only later ones are restarts. Paired
        // with the errors before them, they give the waits 0, 1, 2 and 4 seconds. Zip ignores the
        // fifth error, which has no restart.
        Assert.Equal([0, 1, 2, 4], game.TimesOf("InInGetHotfix")[1..].Zip(game.TimesOf("OnError:"), (restart, error) => Math.Round(restart - error, 1)));
        Assert.Equal(5, game.Lines("OnError:The check for catalog updates failed\nSystem.IO.IOException: scripted").Length);
        Assert.Single(game.Lines("module "));
        Assert.False(Directory.Exists(Shop["data/My"]));
    });

    [Fact]
    public void Staged_work_that_cannot_be_deleted_is_logged_and_the_retry_goes_on() => Online(game =>
    {
        // Nested deeper than a path may be long, which stops even root.
        Child.Run("bash", ["-c", $"cd '{Shop.Data}' && mkdir My && cd My && for i in {{1..20}}; do mkdir {new string('x', 250)} && cd x*; done"]);
        ScriptedContent.Of(game).OnCheck = ScriptedContent.Failure<List<string>>;
        game.RunUntil("OnError:");
        // The folder tree is over 5,000 characters deep. rm goes down level by level, so it can
        // clear what a full path cannot reach.
        Child.Run("rm", ["-rf", Shop["data/My"]]);
        game.AssertOrder("InInGetHotfix", "[Error] The folder", "InInGetHotfix", "OnError:");
    });

    [Fact]
    public void After_a_failed_version_asset_the_update_runs_and_the_module_starts_once() => Online(game =>
    {
        // The real content is taken before ScriptedContent.Of steps in, because the hook passes
        // its calls on to it.
        var (real, loads) = (game.Engine.Content, 0);
        // Only the first load is answered with the data of another asset, which stands for a
        // version asset that cannot be used.
        ScriptedContent.Of(game).OnLoadData = key => ++loads == 1 ? real.LoadData("GameInitObj") : real.LoadData(key);
        Assert.Equal("module 1.0.1, content 1.0.1", game.RunUntil("module "));
        game.RunFor(20);
        Assert.Single(game.Lines("hotUpdateCount"));
        // Without an installed version there is nothing to compare, so the update runs without
        // asking for the version record.
        Assert.Empty(Shop.Server.RequestsFor("/version/"));
    });

    [Fact]
    public void When_nothing_is_whole_the_player_is_told_and_a_network_repairs_it()
    {
        var texts = Shop.Files("package", "text-*")[0];
        // Zeros of the same length leave the file's size right and its content wrong, so a check
        // of size alone would not notice.
        File.WriteAllBytes(texts, new byte[new FileInfo(texts).Length]);
        Offline(game =>
        {
            game.Language = "Korean";
            game.RunUntil(() => game.Status?.StartsWith("콘텐츠를 불러올 수 없습니다") == true);
            game.RunFor(30);
            Assert.Equal((2, 4), (game.Lines("InRealNameSuccess").Length, game.Lines("InInGetHotfix").Length));
            Assert.Empty(Shop.Server.Requests);
        });
        // The order counts: the online start fetches what is damaged, and the offline start then
        // proves that the repair was kept on disk.
        AssertStarts("1.0.1", online: true);
        AssertStarts("1.0.1", online: false);
    }
}
