/*
 * Checks which release a start chooses among the packaged one and those installed under
 * data/content, and how updates extend, repair and prune that store. Install publishes a version
 * and has an online start fetch it; an offline start then shows what the store alone leads to.
 * Some tests copy files into the store themselves, to reach a state that a normal update would not
 * leave.
 */
using Quillmere.Services.Content;

namespace Quillmere.Tests.Services;

public sealed class ReleaseStoreTests : GameTest
{
    /// <summary>
    /// xUnit runs the constructor before each case, so 1.0.0 is the packaged release that remains
    /// when nothing installed can be used.
    /// </summary>
    public ReleaseStoreTests() => Shop.Release("1.0.0").Package();

    [Theory]
    [InlineData("*.json", "edited")]
    [InlineData("modules-*", "deleted")]
    [InlineData("version-*", "zeroed")]
    public void A_damaged_release_gives_way_to_the_one_before_and_the_next_update_repairs_it(string pattern, string damage)
    {
        Install("1.0.1");
        // Listed before 1.0.2 is installed, so that Except below leaves just the file which 1.0.2
        // added.
        var older = Shop.Files("data/content", pattern);
        // Gives 1.0.2 a ui bundle of its own. The single request for it at the end shows that the
        // repair fetched only what was damaged.
        Shop.Filler(50_000);
        Install("1.0.2");

        Damage(Shop.Files("data/content", pattern).Except(older).Single());
        AssertStarts("1.0.1", online: false);
        Damage(older.Single());
        AssertStarts("1.0.0", online: false);
        AssertStarts("1.0.2", online: true);
        AssertStarts("1.0.2", online: false);
        Assert.Single(Shop.Server.RequestsFor("/ui-"));

        void Damage(string path)
        {
            var bytes = File.ReadAllBytes(path);
            File.Delete(path);
            if (damage != "deleted")
            {
                // The added space leaves a catalog valid JSON, and the zeros keep a bundle's
                // length, so neither parsing nor a look at the size would reveal the damage.
                File.WriteAllBytes(path, damage == "edited" ? [.. bytes, (byte)' '] : new byte[bytes.Length]);
            }
        }
    }

    [Fact]
    public void An_installed_release_whose_module_cannot_start_gives_way_to_the_one_before()
    {
        Install("1.0.1");
        Shop.Release("1.0.2").Smuggle([("HotUpdate.dll", Shop.Assembly("HotUpdate", ""))]);
        // An update refuses a module without an entry, so the release is installed by hand: first
        // its bundles, then its catalog.
        Array.ForEach(Shop.Files("site/bundles"), path => Shop.Write($"data/content/bundles/{Path.GetFileName(path)}", File.ReadAllBytes(path)));
        var folder = Path.GetDirectoryName(Shop.Files("data/content/releases").Single());
        // An installed catalog is named after the hash of its own bytes, so both must come from
        // the same file.
        File.Copy(Shop.CatalogPath, $"{folder}/{Release.HashOf(File.ReadAllBytes(Shop.CatalogPath))}.json");
        AssertStarts("1.0.1", online: false);
        Install("1.0.3");
    }

    [Fact]
    public void Only_changed_bundles_are_fetched_and_only_two_releases_are_kept()
    {
        Array.ForEach(["1.0.1", "1.0.2", "1.0.3"], Install);
        // Cuts "/bundles/modules-..." at the first hyphen to leave the kind of bundle. The ui
        // bundle is missing from the list because its content did not change.
        Assert.Equal(["/bundles/modules", "/bundles/version"], Shop.Server.RequestsFor(".bundle").Select(request => request.Path.Split('-')[0]).Distinct());
        // Two kept releases with two changed bundles each make four bundles, and one catalog each
        // makes two.
        Assert.Equal((4, 2), (Shop.Files("data", "*.bundle").Length, Shop.Files("data/content", "*.json").Length));
        Assert.Empty(Shop.Files("data/My"));
    }

    [Fact]
    public void A_newer_package_wins_over_what_an_older_one_installed()
    {
        Install("1.0.5");
        // The site has to go first, because the publisher refuses a version that is not greater
        // than the last one.
        Directory.Delete(Shop.Site, recursive: true);
        Shop.Release("1.0.2").Package();
        AssertStarts("1.0.2", online: false);
        Assert.Empty(Shop.Files("data/content"));
    }

    [Fact]
    public void A_stale_catalog_never_takes_a_player_back()
    {
        // This is the genuine catalog of 1.0.0, so nothing but its age speaks against it when the
        // server offers it in place of 1.0.2.
        var stale = File.ReadAllText(Shop.CatalogPath);
        Install("1.0.1");
        Shop.Release("1.0.2").Server.On("catalog.json", request => request.Reply(200, stale));
        AssertStarts("1.0.1", online: true);
    }

    [Fact]
    public void An_update_with_nothing_left_to_download_is_installed()
    {
        Shop.Release("1.0.1");
        // With the bundles in the store and the catalog among the downloads, the game must finish
        // the installation without asking for a single bundle.
        Array.ForEach(Shop.Files("site/bundles"), path => Shop.Write($"data/content/bundles/{Path.GetFileName(path)}", File.ReadAllBytes(path)));
        Shop.Write("data/My/catalog.json", File.ReadAllBytes(Shop.CatalogPath));
        AssertStarts("1.0.1", online: true);
        Assert.Empty(Shop.Server.RequestsFor(".bundle"));
    }

    [Fact]
    public void An_update_that_ends_after_the_module_has_loaded_waits_for_the_next_start()
    {
        Shop.Release("1.0.1");
        Launched(game =>
        {
            game.IsNetworkReachable = true;
            game.Main.InRealName();
            // The second "module" line still says 1.0.0 although the download is complete, because
            // the module in memory is not exchanged. The offline start below then picks up 1.0.1.
            Assert.Equal("module 1.0.0, content 1.0.0", game.RunUntil("module ", times: 2));
            Assert.Contains("Main下载完毕!", game.Log);
        });
        AssertStarts("1.0.1", online: false);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_new_module_gets_the_new_texts_although_the_launcher_loaded_its_table_before_the_update(int failedReloads)
    {
        // Edited after 1.0.0 was packaged, so the text exists only in 1.0.1 and a table kept from
        // before the update would lack it.
        Workshop.EditJson(Shop["content/text/MyTable.en.json"], table => table["Added"] = "new text");
        Shop.Release("1.0.1");
        Online(game =>
        {
            game.RunUntil("InHotFix");
            var (hook, reloads) = (game.Engine.Content.LocationHook!, 0);
            // Wraps the existing hook and counts only requests for this table. With failedReloads
            // at 1 the first request throws and the second goes through, which makes the 2 reloads
            // expected below.
            game.Engine.Content.LocationHook = location =>
                location.PrimaryKey == "MyTable.en" && reloads++ < failedReloads ? throw new IOException("scripted") : hook(location);
            game.RunUntil("module 1.0.1");
            game.Engine.Localisation.Selected = game.Engine.Localisation.Locales[2];
            Assert.Equal("new text", Main.GetLocalString("Added"));
            Assert.Equal(failedReloads + 1, reloads);
        });
    }

    /// <summary>
    /// Versions must rise from call to call. The online start is part of the work, as it is what
    /// puts the release on the player's disk.
    /// </summary>
    private void Install(string version)
    {
        Shop.Release(version);
        AssertStarts(version, online: true);
    }
}
