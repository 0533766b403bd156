/*
 * Puts each entry of Faults through the same course: install 1.0.1, publish 1.0.2, break it, and
 * see that 1.0.1 still runs and that 1.0.2 arrives once the fault is gone. Some faults script the
 * server's answers, which Mend takes back; others alter what is published, which the saved catalog
 * undoes. FaultNames is drawn from the table's keys, so a new entry there is a new test case.
 */
using System.Text.Json.Nodes;

namespace Quillmere.Tests.Services;

/// <summary>Whatever happens during an update, the next start runs the whole old release or the whole new one.</summary>
public sealed class PromiseTests : GameTest
{
    /// <summary>
    /// A piece of the request path that picks the answers to spoil. This is the bundle that grows
    /// with the filler, so 1.0.2 has to download it.
    /// </summary>
    private const string Bundle = "/ui-";
    private const string Catalog = "catalog.json";

    /// <summary>
    /// Each action runs after 1.0.2 is published and before the game starts. The cut bundle gives
    /// 1000 bytes to a request from the start and none to one that resumes, so retries cannot
    /// finish it bit by bit.
    /// </summary>
    private static readonly Dictionary<string, Action<Workshop>> Faults = new()
    {
        ["bundle cut"] = shop => shop.Server.On(Bundle, request => request.Serve(request.From == 0 ? 1000 : 0)),
        ["bundle cut, ranges ignored"] = shop => shop.Server.On(Bundle, request => request.Serve(1000, ranges: false)),
        ["bundle stalled"] = shop => shop.Server.On(Bundle, async request =>
        {
            // A resumed request gets no bytes, so the part file stays at exactly the 1000 bytes
            // that the wait below looks for.
            await request.Serve(request.From == 0 ? 1000 : 0);
            // Only once the bytes have been taken in: the game counts its silence anew from each read.
            SpinWait.SpinUntil(() => shop.Files("data/My", "ui-*").Any(part => new FileInfo(part).Length == 1000), Child.Patience);
            await request.FallSilent();
        }),
        ["bundle drips"] = shop => shop.Server.On(Bundle, request => request.Drip()),
        ["bundle corrupt"] = shop => shop.Server.On(Bundle, request =>
        {
            // One flipped bit leaves the length right, so only a check of the content can notice
            // it.
            request.File[request.File.Length / 2] ^= 1;
            return request.Serve();
        }),
        ["bundle endless"] = shop => shop.Server.On(Bundle, request => request.Endless()),
        ["bundle missing"] = shop => shop.Server.On(Bundle, request => request.Reply(404, "")),
        ["bundle is html"] = shop => shop.Server.On(Bundle, request => request.Reply(200, "<html>Sign in</html>")),
        ["bundle is html of no length"] = shop => shop.Server.On(Bundle, request => request.Portal()),
        ["catalog cut"] = shop => shop.Server.On(Catalog, request => request.Serve(500)),
        ["catalog stalled"] = shop => shop.Server.On(Catalog, request => request.FallSilent()),
        ["catalog drips"] = shop => shop.Server.On(Catalog, request => request.Drip()),
        ["catalog endless"] = shop => shop.Server.On(Catalog, request => request.Endless()),
        ["catalog missing"] = shop => shop.Server.On(Catalog, request => request.Reply(404, "")),
        ["catalog is html"] = shop => shop.Server.On(Catalog, request => request.Reply(200, "<html>Sign in</html>")),
        ["catalog of another line"] = shop => Workshop.EditJson(shop.CatalogPath, catalog => catalog["version"] = "1.1.0"),
        ["catalog lacks the module"] = shop => Workshop.EditJson(shop.CatalogPath, catalog => catalog["bundles"]!.AsArray().RemoveAt(0)),
        ["entry hash wrong"] = shop => EditModuleBundle(shop, bundle => bundle["entries"]![0]!["hash"] = new string('0', 64)),
        ["entry lacks its size"] = shop => EditModuleBundle(shop, bundle => bundle["entries"]![0]!.AsObject().Remove("size")),
        ["module unsigned"] = shop => EditModuleBundle(shop, bundle => bundle["entries"]![0]!["signature"] = null),
        ["wrong signing key"] = shop =>
        {
            // The module is properly signed, but with a key that does not belong to the packaged
            // public key.
            Workshop.Publisher("keygen", shop["other"]);
            shop.Smuggle([("HotUpdate.dll", shop.Module(""))], keys: "other");
        },
        ["modules swapped"] = shop => shop.Smuggle([("Third.dll", shop.Module("")), ("HotUpdate.dll", shop.Assembly("Third", ""))]),
        ["module lacks its entry"] = shop => shop.Smuggle([("HotUpdate.dll", shop.Assembly("HotUpdate", ""))]),
        ["name climbs out"] = shop => EditModuleBundle(shop, bundle => bundle["name"] = $"../../escaped-{bundle["name"]}"),
        ["name is absolute"] = shop => EditModuleBundle(shop, bundle => bundle["name"] = shop[$"escaped-{bundle["name"]}"]),
        ["disk full"] = shop => shop.Server.On("/version-", request =>
        {
            // The largest ui bundle is the one with the filler, that of 1.0.2. Its part file
            // becomes a link to /dev/full before the download begins. Nothing here removes the
            // link, so the later update has to get past it unaided.
            var next = shop.Files("site/bundles", "ui-*").MaxBy(path => new FileInfo(path).Length);
            File.CreateSymbolicLink(shop[$"data/My/{Path.GetFileName(next)}.part"], "/dev/full");
            return request.Serve();
        }),
    };

    /// <summary>
    /// The theory gets names and not actions, because a string can be serialised and tells the
    /// cases apart in the results.
    /// </summary>
    public static TheoryData<string> FaultNames => [.. Faults.Keys];

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_failed_update_is_reported_leaves_the_old_release_whole_and_is_tried_again(string fault)
    {
        // 1.0.1 comes by an update while the package holds 1.0.0, so falling back to the package
        // would not pass for keeping the old release.
        Shop.Release("1.0.0").Package().Release("1.0.1");
        AssertStarts("1.0.1", online: true);

        Shop.Filler(200_000).Release("1.0.2");
        // Taken before the fault is applied, since many faults edit or replace this very catalog.
        var sound = File.ReadAllBytes(Shop.CatalogPath);
        Faults[fault](Shop);
        Online(game =>
        {
            // Module and content must both be 1.0.1: a mixture of two releases would show in this
            // line.
            Assert.Equal("module 1.0.1, content 1.0.1", game.RunUntil("module "));
            Assert.NotEmpty(game.Lines("[Error]"));
            Assert.DoesNotContain("Main下载完毕!", game.Log);
        });
        AssertStarts("1.0.1", online: false);
        // Searches the whole shop, as two faults give the bundle a name that points outside the
        // folder for downloads.
        Assert.Empty(Shop.Files("", "escaped*"));

        Shop.Server.Mend();
        File.WriteAllBytes(Shop.CatalogPath, sound);
        AssertStarts("1.0.2", online: true);
        // Started offline, the game can only have 1.0.2 from its own disk, which proves that it
        // was installed.
        AssertStarts("1.0.2", online: false);
    }

    /// <summary>
    /// Relies on the module's bundle being the first in the catalog, as does the fault that removes
    /// it.
    /// </summary>
    private static void EditModuleBundle(Workshop shop, Action<JsonNode> edit) =>
        Workshop.EditJson(shop.CatalogPath, catalog => edit(catalog["bundles"]![0]!));
}
