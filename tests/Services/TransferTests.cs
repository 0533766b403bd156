/*
 * Checks how content downloads resume, start over, outlive their files and share one transfer, and
 * how cached bundles are reused and repaired. The constructor leaves a package at 1.0.0 and a site
 * at 1.0.1, so that an online start has a large ui bundle to fetch. The transfer tests script the
 * server through On, which holds one rule at a time, then start or step a game and compare the
 * offsets that the server saw.
 */
using System.Text;
using Quillmere.Services.Content;

namespace Quillmere.Tests.Services;

public sealed class TransferTests : GameTest
{
    private const string Bundle = "/ui-";

    /// <summary>
    /// Package has to stand between the two releases, as it takes what the site holds at that
    /// moment. The filler does not compress, so the ui bundle of 1.0.1 stays above 100,000 bytes.
    /// </summary>
    public TransferTests() => Shop.Release("1.0.0").Package().Filler(100_000).Filler(1000, "extra/level").Release("1.0.1");

    /// <summary>
    /// Where each ui request starts, in order of arrival; one without a Range header counts as 0.
    /// </summary>
    private IEnumerable<int> Offsets => Shop.Server.RequestsFor(Bundle).Select(request => request.From);

    [Fact]
    public void A_transfer_that_keeps_breaking_but_gets_further_finishes()
    {
        // Each answer stops 30,000 bytes after its offset. The fourth, from 90,000, carries the
        // rest, so no attempt is without gain and none starts over.
        Shop.Server.On(Bundle, request => request.Serve(30_000));
        AssertStarts("1.0.1", online: true);
        Assert.Equal([0, 30_000, 60_000, 90_000], Offsets);
    }

    [Theory]
    [InlineData("honours ranges", new[] { 40_000 })]
    [InlineData("ignores ranges", new[] { 40_000 })]
    [InlineData("refuses ranges", new[] { 40_000, 0 })]
    [InlineData("forbids ranges", new[] { 40_000, 40_000, 0 })]
    [InlineData("hangs up on ranges", new[] { 40_000, 40_000, 0 })]
    [InlineData("portal, then honours ranges", new[] { 40_000, 40_000, 0, 40_000 })]
    [InlineData("short answer, then honours ranges", new[] { 40_000, 40_000, 0, 40_000 })]
    [InlineData("part spoilt", new[] { 40_000, 0 })]
    [InlineData("part spoilt, ignores ranges", new[] { 40_000, 0 })]
    public void A_broken_transfer_goes_on_after_a_restart(string then, int[] offsets)
    {
        // Resumed requests gain nothing here: two fail at 40,000, then a fresh one from 0 again
        // stops at 40,000. That leaves a part of 40,000 bytes for the next start.
        Shop.Server.On(Bundle, request => request.Serve(request.From == 0 ? 40_000 : 0));
        AssertStarts("1.0.0", online: true);
        Assert.Equal([0, 40_000, 40_000, 0], Offsets);

        Shop.Server.Requests.Clear();
        if (then.EndsWith("then honours ranges"))
        {
            // An extra start on wrong answers, which costs the offsets 40,000, 40,000 and 0. The
            // last 40,000 in the expected list shows that the old part survived it.
            Shop.Server.On(Bundle, request => then.StartsWith("portal") ? request.Portal() : request.Serve(5000, ranges: false));
            AssertStarts("1.0.0", online: true);
        }

        // This replaces the rule above. A request from 0 matches none of the special arms, so the
        // last attempt can finish in every case.
        Shop.Server.On(Bundle, request => (then, request.From) switch
        {
            ("refuses ranges", > 0) => request.Reply(416, ""),
            ("forbids ranges", > 0) => request.Reply(403, ""),
            ("hangs up on ranges", > 0) => request.Send("HTTP/1.1"u8.ToArray()),
            _ => request.Serve(ranges: !then.EndsWith("ignores ranges")),
        });
        if (then.StartsWith("part spoilt"))
        {
            // Zeros of the same length keep the resume offset at 40,000; the damage then costs a
            // second request, from 0.
            File.WriteAllBytes(Shop.Files("data/My", "*.part").Single(), new byte[40_000]);
        }

        AssertStarts("1.0.1", online: true);
        Assert.Equal(offsets, Offsets);
        // The list was cleared after the first start, so later starts may ask for no bundle but
        // the broken one.
        Assert.Single(Shop.Server.RequestsFor(".bundle").DistinctBy(request => request.Path));
    }

    [Theory]
    [InlineData("error")]
    [InlineData("sweep")]
    public void A_transfer_outlives_the_deletion_of_its_file(string cause)
    {
        var deleted = new TaskCompletionSource();
        Shop.Server.On(Bundle, async request =>
        {
            // The head promises the full length, so the client goes on waiting for this answer
            // while its file is deleted.
            await request.Serve(40_000);
            await deleted.Task;
            await request.Send(request.File.AsMemory(40_000));
        });
        Launched(game =>
        {
            game.IsNetworkReachable = true;
            var content = game.Engine.Content;
            content.StageCatalogs(content.FindUpdatedCatalogs().Wait()!).Wait();
            var download = content.Download(["W_HotUpdate"]);
            game.RunUntil(() => download.Percent > 0.3f);
            if (cause == "error")
            {
                // Replaces the bundle rule for new requests only; the answer under way runs on in
                // its own delegate.
                Shop.Server.On("catalog.json", request => request.Reply(503, ""));
            }
            else
            {
                // Without the filler, the ui content is again what the package was made from, so
                // 1.0.2 should cause no second ui request.
                File.Delete(Shop["content/ui/filler"]);
                Shop.Release("1.0.2");
            }

            game.Main.InRealName();
            game.RunUntil(cause == "error" ? "OnError:" : "Release 1.0.2 is installed");
            game.RunUntil(() => Shop.Files("data/My", "ui-*").Length == 0);
            // Has to come before the Wait below, which would otherwise block on bytes that the
            // server is holding back.
            deleted.SetResult();
            Assert.True(download.Wait() > 100_000);
            Assert.Equal([0], Offsets);
        });
    }

    [Fact]
    public void Overlapping_downloads_share_one_transfer_which_may_be_slow_as_long_as_it_moves()
    {
        var allowed = new SemaphoreSlim(0);
        Shop.Server.On(Bundle, async request =>
        {
            // Sends the head alone. Each permit then lets one slice through, three for this
            // bundle.
            await request.Serve(0);
            foreach (var slice in request.File.Chunk(40_000))
            {
                await allowed.WaitAsync();
                await request.Send(slice);
            }
        });
        Launched(game =>
        {
            game.IsNetworkReachable = true;
            var content = game.Engine.Content;
            content.StageCatalogs(content.FindUpdatedCatalogs().Wait()!).Wait();
            Operation<long>[] downloads = [content.Download(["W_HotUpdate"]), content.Download(["HotUpdate.dll"])];
            foreach (var share in new[] { 0.3f, 0.7f, 0.99f })
            {
                allowed.Release();
                game.RunUntil(() => downloads.All(download => download.Percent > share));
                // The pauses add up to 14.7 seconds, so a shorter limit on the whole transfer
                // would fail here, though no single silence passes 4.9.
                game.NetworkClock.Advance(TimeSpan.FromSeconds(4.9));
            }

            Assert.All(downloads, download => Assert.True(download.Wait() > 100_000));
            Assert.Equal([0], Offsets);
        });
    }

    [Fact]
    public void A_bundle_outside_the_launch_is_fetched_on_first_use_and_a_failure_is_not_remembered() => Online(game =>
    {
        game.RunUntil("module ");
        Assert.Empty(Shop.Server.RequestsFor("/extra-"));
        game.IsNetworkReachable = false;
        Assert.Null(game.Engine.Content.LoadRaw("level").Wait());
        Assert.Single(game.Lines("[Error] Loading \"level\" failed"));

        game.IsNetworkReachable = true;
        var level = File.ReadAllBytes(Shop["content/extra/level"]);
        Assert.Equal(level, game.Engine.Content.LoadRaw("level").Wait()!.Bytes);
        // This load has to come from the cached file, since the count below stays at one request.
        Assert.Equal(level, game.Engine.Content.LoadRaw("level").Wait()!.Bytes);
        Assert.Single(Shop.Server.RequestsFor("/extra-"));

        // Damage that only the entry's hash can show.
        var cached = Shop.Files("data", "extra-*").Single();
        // Inverting a byte always changes it, and the file keeps its length.
        File.WriteAllBytes(cached, [.. File.ReadAllBytes(cached).Select((value, at) => at == 500 ? (byte)~value : value)]);
        Assert.Equal(level, game.Engine.Content.LoadRaw("level").Wait()!.Bytes);
    });

    [Fact]
    public void A_large_directory_is_read_once_off_the_main_thread_and_again_after_a_repair()
    {
        Shop.Entries(300, "extra").Release("1.0.2");
        Online(game =>
        {
            game.RunUntil("module ");
            void AssertLoads(string key) => Assert.Equal(key, Encoding.UTF8.GetString(game.Engine.Content.LoadRaw(key).Wait()!.Bytes));
            AssertLoads("entry0");
            var path = Shop.Files("data", "extra-*").Single();
            var catalog = new Release(File.ReadAllBytes(Shop.CatalogPath));
            var bundle = catalog.Bundles.Single(each => each.Name == Path.GetFileName(path));
            // A new BundleFile has not read the directory yet, and a hurried read must then give
            // null.
            Assert.Null(new BundleFile(path).Read(bundle, bundle.Entries[0], hurried: true));

            // With the file's end, and so its directory, spoilt unnoticed, only a remembered one can find an entry.
            var writtenAt = File.GetLastWriteTimeUtc(path);
            // The length stays the same, and the next line puts the write time back, so neither
            // gives the change away.
            File.WriteAllBytes(path, [.. File.ReadAllBytes(path)[..^100], .. new byte[100]]);
            File.SetLastWriteTimeUtc(path, writtenAt);
            Assert.True(game.Engine.Content.LoadRaw("entry299").Succeeded);
            Assert.Single(Shop.Server.RequestsFor("/extra-"));

            // Now the entries are gone too, so this load needs a second request and the directory
            // of the new file.
            File.WriteAllBytes(path, new byte[bundle.Size]);
            AssertLoads("entry7");
            Assert.Equal(2, Shop.Server.RequestsFor("/extra-").Length);
        });
    }

    [Fact]
    public void An_object_is_instantiated_once_by_a_blocking_wait_or_by_the_frame_loop() => Launched(game =>
    {
        var waited = game.Engine.Content.Instantiate("GameInitObj", null);
        Assert.Same(waited.Wait(), game.Engine.Scene.Find("GameInitObj"));
        // Each instance is destroyed before the next check, so a second copy made by either call
        // would still turn up in the last Find.
        waited.Result!.Destroy();
        var polled = game.Engine.Content.Instantiate("GameInitObj", null);
        game.RunUntil(() => polled.IsDone);
        polled.Result!.Destroy();
        Assert.Null(game.Engine.Scene.Find("GameInitObj"));
        Assert.Null(game.Engine.Content.Instantiate("MyTable.en", null).Wait());
    });
}
