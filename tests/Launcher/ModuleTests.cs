/*
 * Covers how code modules get into the game: the signature check, the entry through
 * UIManager.OpenUpdateUI, the loading of further modules and the result codes for metadata. Most
 * tests compile or alter a module, package it in a release and start the game, then read the
 * reason for success or failure from the log. The last one calls ModuleRuntime directly.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Quillmere.Services.Content;
using Quillmere.Services.Modules;

namespace Quillmere.Tests.Launcher;

public sealed class ModuleTests : GameTest
{
    [Theory]
    [InlineData("altered")]
    [InlineData("unsigned")]
    [InlineData("another key")]
    public void A_module_that_the_publisher_did_not_sign_never_runs(string fault)
    {
        Shop.Release("1.0.0").Package();
        Workshop.EditJson(Shop["package/catalog.json"], catalog =>
        {
            var bundle = catalog["bundles"]![0]!;
            var entry = bundle["entries"]![0]!;
            var path = Shop[$"package/android/{bundle["name"]}"];
            var image = File.ReadAllBytes(Shop.Files("modules")[0]);
            if (fault == "altered")
            {
                // With every hash and size made to fit, as an attacker would.
                image[^1] ^= 1;
                // The archive is written back when it is disposed, so this block must end before
                // the new file size is read below.
                using (var zip = ZipFile.Open(path, ZipArchiveMode.Update))
                {
                    // Writes over the entry from its start. The altered image has the same length,
                    // so no old bytes remain behind it.
                    zip.Entries[0].Open().Write(image);
                }

                (entry["hash"], bundle["size"]) = (Release.HashOf(image), new FileInfo(path).Length);
            }
            else
            {
                // One case has no signature at all. The other has a well-formed one for the very
                // same image, made with a key that the game does not hold.
                entry["signature"] = fault == "unsigned" ? null : JsonValue.Create(Convert.ToBase64String(PublisherKey.Generate().Sign(image)));
            }
        });
        Offline(game =>
        {
            Assert.Contains("module \"HotUpdate\"", game.RunUntil("[Error]"));
            Assert.Contains("aotDllNameError===HotUpdate.dll", game.Log);
            // The refusal has to come before the load, so a logged error alone is not enough.
            Assert.Empty(game.Engine.Modules.Loaded);
        });
    }

    /// <summary>
    /// The type is looked up by its plain name, so one inside a namespace is not found. An instance
    /// method does not count as the operation, and neither do two overloads. A fault inside the
    /// operation is reported with its own type and stack.
    /// </summary>
    [Theory]
    [InlineData("namespace N { public class UIManager { public static void OpenUpdateUI() { } } }", "type \"UIManager\"")]
    [InlineData("public class UIManager { public void OpenUpdateUI() { } }", "operation \"OpenUpdateUI\"")]
    [InlineData("public class UIManager { public static void OpenUpdateUI() { } public static void OpenUpdateUI(int x) { } }", "operation")]
    [InlineData("public class UIManager { public static void OpenUpdateUI() => throw new FormatException(\"own\"); }", "FormatException: own\n   at UIManager")]
    public void A_module_that_cannot_be_entered_says_why(string source, string reason)
    {
        Shop.Release("1.0.0").Package().Smuggle([("HotUpdate.dll", Shop.Assembly("HotUpdate", source))], packaged: true);
        Offline(game => Assert.Contains(reason, game.RunUntil("[E")));
    }

    [Fact]
    public void Further_modules_load_in_order_see_each_other_and_stop_at_the_first_failure()
    {
        // Third is compiled first because the main module refers to it.
        var third = Shop.Assembly("Third", "public static class Third { public static void Greet() => Main.DebugLog(\"greeted\"); }");
        // The call sits in a local function so that Third is needed only when Later runs. The
        // module can thus start on its own first, while it is the only one loaded.
        var module = Shop.Module("Main.DebugLog(\"module started\"); if (Engine.Current.Modules.Loaded.Count > 1) Later(); void Later() => Third.Greet();", third);
        Shop.Release("1.0.0", [module, third]).Package();
        Launched(game =>
        {
            // "third.dll" differs only in case and is not found, which ends the list.
            // HotUpdate.dll after it is never tried, so "hotUpdateCount" stays at the one line
            // from the launch.
            var loader = game.Main.StartTask(game.Main.LoadMetadataForAOTAssembliesMine(["Third.dll", "third.dll", "HotUpdate.dll"]));
            game.RunUntil(() => loader.IsDone);
            game.AssertOrder("thirdCount==1", "Third.dll===", "Third.dllSUCCESS", "third.dll===", "aotDllNameError===third.dll");
            Assert.Single(game.Lines("hotUpdateCount"));
            // Enters the module again. Two modules are loaded by now, so this time it calls Third.
            game.Main.InRealName();
            game.RunUntil("greeted");
        });
    }

    [Fact]
    public void Metadata_has_a_code_for_each_kind_of_failure()
    {
        var runtime = new ModuleRuntime(PublisherKey.Generate());
        var linq = ModuleRuntime.MetadataOf("System.Linq.dll")!;
        using var foreign = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(Workshop.SampleModule));
        // In turn: nothing, a cut-off image, intact metadata of an assembly foreign to the
        // runtime, a good image, and the same one again. The order matters, since the last code,
        // 3, depends on the load before it.
        byte[][] images = [[], linq[..100], [.. foreign.GetMetadata().GetContent()], linq, linq];
        Assert.Equal([1, 1, 2, 0, 3], images.Select(image => (int)runtime.LoadMetadata(image, MetadataMode.Superset)));
        // One surplus byte is refused in this mode. The answer is BadImage although the assembly
        // is already loaded, so the image is judged before the repeat.
        Assert.Equal(MetadataResult.BadImage, runtime.LoadMetadata([.. linq, 0], MetadataMode.Consistent));
        // Accepted metadata does not count as a loaded module.
        Assert.Empty(runtime.Loaded);
    }
}
