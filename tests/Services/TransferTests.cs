namespace Quillmere.Tests.Services;

public sealed class TransferTests : GameTest
{
    private const string Bundle = "/ui-";

    public TransferTests() => Shop.Release("1.0.0").Package().Filler(100_000).Filler(1000, "extra/level").Release("1.0.1");

    private IEnumerable<int> Offsets => Shop.Server.RequestsFor(Bundle).Select(request => request.From);

    [Fact]
    public void A_transfer_that_keeps_breaking_but_gets_further_finishes()
    {
        Shop.Server.On(Bundle, request => request.Serve(30_000));
        AssertStarts("1.0.1", online: true);
        Assert.Equal([0, 30_000, 60_000, 90_000], Offsets);
    }

    [Theory]
    [InlineData("honours ranges", new[] { 40_000 })]
    [InlineData("ignores ranges", new[] { 40_000 })]
    [InlineData("refuses ranges", new[] { 40_000, 0 })]
    [InlineData("part spoilt", new[] { 40_000, 0 })]
    public void A_broken_transfer_goes_on_after_a_restart(string then, int[] offsets)
    {
        Shop.Server.On(Bundle, request => request.Serve(request.From == 0 ? 40_000 : 0));
        AssertStarts("1.0.0", online: true);
        Assert.Equal([0, 40_000, 40_000], Offsets);

        Shop.Server.Requests.Clear();
        Shop.Server.On(Bundle, request => then == "refuses ranges" && request.From > 0 ? request.Reply(416, "") : request.Serve(ranges: then != "ignores ranges"));
        if (then == "part spoilt")
        {
            File.WriteAllBytes(Shop.Files("data/My", "*.part").Single(), new byte[40_000]);
        }

        AssertStarts("1.0.1", online: true);
        Assert.Equal(offsets, Offsets);
        Assert.Single(Shop.Server.RequestsFor(".bundle").DistinctBy(request => request.Path));
    }

    [Fact]
    public void Overlapping_downloads_share_one_transfer_which_may_be_slow_as_long_as_it_moves()
    {
        var allowed = new SemaphoreSlim(0);
        Shop.Server.On(Bundle, async request =>
        {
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
        Assert.Equal(level, game.Engine.Content.LoadRaw("level").Wait()!.Bytes);
        Assert.Single(Shop.Server.RequestsFor("/extra-"));

        // Damage that only the entry's hash can show.
        var cached = Shop.Files("data", "extra-*").Single();
        File.WriteAllBytes(cached, [.. File.ReadAllBytes(cached).Select((value, at) => at == 500 ? (byte)~value : value)]);
        Assert.Equal(level, game.Engine.Content.LoadRaw("level").Wait()!.Bytes);
    });

    [Fact]
    public void An_object_is_instantiated_once_by_a_blocking_wait_or_by_the_frame_loop() => Launched(game =>
    {
        var waited = game.Engine.Content.Instantiate("GameInitObj", null);
        Assert.Same(waited.Wait(), game.Engine.Scene.Find("GameInitObj"));
        waited.Result!.Destroy();
        var polled = game.Engine.Content.Instantiate("GameInitObj", null);
        game.RunUntil(() => polled.IsDone);
        polled.Result!.Destroy();
        Assert.Null(game.Engine.Scene.Find("GameInitObj"));
        Assert.Null(game.Engine.Content.Instantiate("MyTable.en", null).Wait());
    });
}
