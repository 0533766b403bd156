/*
 * Runs the publisher's commands on a shop and checks what they refuse, what they publish, and that
 * runs may overlap or die halfway. Refusals go through AssertRefused, which expands the command
 * with Words and compares a Snapshot of the whole shop from before and after. Accepted releases
 * are mostly judged by starting the game on them.
 */
using System.Reflection.PortableExecutable;
using System.Text.Json.Nodes;

namespace Quillmere.Tests.Publisher;

public sealed class PublisherTests : GameTest
{
    /// <summary>
    /// The mode 600 lets the owner read and write and gives group and others nothing.
    /// </summary>
    [Fact]
    public void The_private_key_is_for_its_owner_only() =>
        Assert.Equal(["600"], Child.Run("stat", ["-c", "%a", Shop["keys/private.pem"]]));

    [Theory]
    [InlineData("keygen @keys", "never overwritten")]
    [InlineData("release @content --version 1.0.1", "is required")]
    [InlineData("release @content --module MODULE --version 1.0 --key @keys/private.pem --out @site", "major.minor.patch")]
    [InlineData("release @content --module MODULE --version 1.0.1 --key @keys/public.pem --out @site", "no P-256 private key")]
    [InlineData("release @content --module @keys/public.pem --version 1.0.1 --key @keys/private.pem --out @site", "not a .NET assembly")]
    [InlineData("release @content --module MODULE --module MODULE --version 1.0.1 --key @keys/private.pem --out @site", "Two entries")]
    [InlineData("release @nowhere --module MODULE --version 1.0.1 --key @keys/private.pem --out @new", "nowhere")]
    [InlineData("release @content --module MODULE --version 1.0.1 --key @keys/private.pem --out @new", "lacks the text", "text/MyTable.ko.json", "{}")]
    [InlineData("release @content --module MODULE --version 1.0.1 --key @keys/private.pem --out @site", "not valid JSON", "ui/W_HotUpdate.json", "{")]
    [InlineData("release @content --module MODULE --version 1.0.0 --key @keys/private.pem --out @site --debug", "not greater")]
    [InlineData("release @content --module MODULE --version 0.9.9 --key @keys/private.pem --out @site --debug", "--record-id")]
    [InlineData("release @content --module MODULE --version 1.0.0 --key @keys/private.pem --out @site --debug --record-id otherline0", "already", "ui/new", "")]
    [InlineData("release @content --module MODULE --version 1.0.1 --key @other/private.pem --out @site --debug", "another key")]
    [InlineData("package @site --url http://host --public-key @keys/public.pem --channel GooglePlay --out @new", "no release for this channel")]
    [InlineData("package @site --url http://host --public-key @keys/public.pem --channel 5 --out @new", "no store channel")]
    [InlineData("package @site --url file:///etc --public-key @keys/public.pem --out @new", "http or https")]
    [InlineData("package @site --url http://host --public-key @keys/private.pem --out @new", "no P-256 public key")]
    [InlineData("package @site --url http://host --public-key @other/public.pem --out @new", "not signed with")]
    [InlineData("package @site --url http://host --public-key @keys/public.pem --out @content", "not replaced")]
    [InlineData("serve @nowhere", "no folder")]
    [InlineData("serve @site --port 70000", "port")]
    public void Bad_input_gets_one_line_and_changes_nothing(string command, string reason, string? file = null, string? text = null)
    {
        // With 1.0.0 already on the site, rows can clash with its version, its key or its channel.
        Shop.Release("1.0.0", [Workshop.SampleModule]);
        // A second sound key pair lets a row fail because the key is the wrong one, not because it
        // is malformed.
        Workshop.Publisher("keygen", Shop["other"]);
        // Written after the release, so that 1.0.0 itself is built from sound content and only the
        // tested command meets the bad file.
        if (file is not null)
        {
            Shop.Write($"content/{file}", text!);
        }

        AssertRefused(command, reason);
    }

    /// <summary>
    /// ENTRY stands for a proper entry method; the last three rows name a damage to the sample
    /// module instead of source code. An entry that is private, an instance method, generic or has
    /// parameters does not count, nor does a static one inherited from a base class. An inherited
    /// public instance method of the same name does count, and makes one too many.
    /// </summary>
    [Theory]
    [InlineData("namespace N { public class UIManager { ENTRY } }", "no class UIManager")]
    [InlineData("public class Outer { public class UIManager { ENTRY } }", "no class UIManager")]
    [InlineData("public class UIManager { static void OpenUpdateUI() { } }", "exactly one")]
    [InlineData("public class UIManager { public void OpenUpdateUI() { } }", "exactly one")]
    [InlineData("public class UIManager { public static void OpenUpdateUI(int x = 0) { } }", "exactly one")]
    [InlineData("public class UIManager { public static void OpenUpdateUI<T>() { } }", "exactly one")]
    [InlineData("public class Base { ENTRY } public class UIManager : Base { }", "exactly one")]
    [InlineData("public class Base<T> { public void OpenUpdateUI(T x) { } } public class UIManager : Base<int> { ENTRY }", "exactly one")]
    [InlineData("public class UIManager : Single<UIManager> { ENTRY }", "needs Third.dll")]
    [InlineData("public class UIManager { static Mode mode; ENTRY }", "needs Third.dll")]
    [InlineData("[assembly: System.Runtime.CompilerServices.ReferenceAssembly] public class UIManager { ENTRY }", "reference assembly")]
    [InlineData("cut", "cut short")]
    [InlineData("damaged", "is damaged")]
    [InlineData("32 bits", "another kind of machine")]
    public void A_module_that_cannot_start_is_neither_published_nor_packaged(string source, string reason)
    {
        var image = File.ReadAllBytes(Workshop.SampleModule);
        var headers = new PEHeaders(new MemoryStream(image));
        // Three cases alter the bytes of a working module, so that the damage is its only fault.
        // The flags written for "32 bits" are 1 + 2 = 3, in the low byte of the CLI header's
        // flags. The other sources are compiled against Third, which is not handed to the
        // publisher, so a module that really uses it lacks a dependency.
        var module = source switch
        {
            "cut" => Shop.Write("HotUpdate.dll", image[..^600]),
            "damaged" => Patched(headers.MetadataStartOffset + 31, 0xff),
            "32 bits" => Patched(headers.CorHeaderStartOffset + 16, (byte)(CorFlags.ILOnly | CorFlags.Requires32Bit)),
            _ => Shop.Assembly(
                "HotUpdate",
                source.Replace("ENTRY", "public static void OpenUpdateUI() { }"),
                Shop.Assembly("Third", "public class Single<T> { } public enum Mode { }")),
        };
        // Smuggle puts the bad module into a release that is already on the site. Without it the
        // package command would see only the sound 1.0.0, as release refuses the module.
        Shop.Release("1.0.0").Smuggle([("HotUpdate.dll", module)]);
        AssertRefused($"release @content --module {module} --version 1.0.1 --key @keys/private.pem --out @site", reason);
        // The two commands word damaged metadata differently. For the other reasons Replace finds
        // nothing and changes nothing.
        AssertRefused("package @site --url http://host --public-key @keys/public.pem --out @new", reason.Replace("is damaged", "damaged metadata"));

        string Patched(int at, byte value) => Shop.Write("HotUpdate.dll", [.. image[..at], value, .. image[(at + 1)..]]);
    }

    [Fact]
    public void An_unusual_entry_that_the_launcher_finds_is_published_and_none_of_its_code_runs_before()
    {
        // The decoys are an inherited static overload and a private one with a parameter; neither
        // may hide the public method without parameters, which may also return a value. The module
        // initialiser leaves a file behind, so code run by the mere loading of the module would
        // show.
        Shop.Release("1.0.0").Package().Release("1.0.1", [Shop.Assembly("HotUpdate", $$"""
            class Base : Component { public static void OpenUpdateUI(int inherited) { } }
            class UIManager : Base
            {
                [System.Runtime.CompilerServices.ModuleInitializer] internal static void Init() => System.IO.File.WriteAllText("{{Shop["ran"]}}", "");
                static void OpenUpdateUI(string hidden) { }
                public static int OpenUpdateUI() { Main.DebugLog("entered"); return 1; }
            }
            """)]);
        // The publisher has examined the module by now, so a file here would mean that it ran the
        // module's code. The same check after the game has run proves that the initialiser does
        // work.
        Assert.False(File.Exists(Shop["ran"]));
        Online(game => game.RunUntil("entered"));
        Assert.True(File.Exists(Shop["ran"]));
    }

    /// <summary>
    /// The first row is a single file of 2147483648 bytes, one more than an int can hold. The
    /// second is 6000 empty files, where the size of the catalog is the problem.
    /// </summary>
    [Theory]
    [InlineData(1, 1L << 31, "players can load")]
    [InlineData(6000, 0, "players accept")]
    public void Content_past_a_limit_of_the_device_is_refused(int files, long size, string reason)
    {
        // Long keys fill the catalog with few files.
        var folder = string.Join('/', Enumerable.Repeat(new string('x', 250), 6));
        // Six names of 250 characters and five slashes make 1505 characters per key, so 6000 files
        // give more than nine million. A single name has to stay below the 255 bytes that common
        // Linux file systems allow.
        for (var i = 0; i < files; i++)
        {
            using var file = File.OpenWrite(Shop.Write($"content/extra/{folder}/{i}", ""));
            file.SetLength(size);
        }

        AssertRefused("release @content --module MODULE --version 1.0.0 --key @keys/private.pem --out @site", reason);
    }

    /// <summary>
    /// 1.1.0 is signed with a key that the packaged player does not have. Under a separate record
    /// it stays out of that player's sight, and 1.0.1 can still be released after it although its
    /// number is lower.
    /// </summary>
    [Fact]
    public void A_new_line_may_have_a_new_key_and_with_its_own_record_leaves_the_old_line_alive()
    {
        Workshop.Publisher("keygen", Shop["other"]);
        Shop.Release("1.0.0").Package();
        Workshop.Publisher(Words("release @content --module MODULE --version 1.1.0 --key @other/private.pem --out @site --debug --record-id otherline0"));
        Shop.Release("1.0.1");
        AssertStarts("1.0.1", online: true);
    }

    [Fact]
    public async Task Runs_on_one_site_take_turns()
    {
        foreach (var version in Enumerable.Range(0, 10).Select(patch => $"1.0.{patch}"))
        {
            // Both runs update the same record, one its version and the other its debugVersion. If
            // they read it at the same time, the later write would put back the other's old value.
            // LongRunning asks for a thread of its own for each blocking run, so that they really
            // overlap.
            await Task.WhenAll(new[] { true, false }.Select(debug =>
                Task.Factory.StartNew(() => Shop.Release(version, [Workshop.SampleModule], debug: debug), TaskCreationOptions.LongRunning)));
            var record = JsonNode.Parse(File.ReadAllText(Shop.Files("site/version").Single()))!;
            Assert.Equal((version, version), ($"{record["version"]}", $"{record["debugVersion"]}"));
        }
    }

    /// <summary>
    /// A row names what a dead run left behind and the files it had not yet replaced. The first run
    /// died before the catalog and the record, the second before the record alone, and the last two
    /// with only clearing up left to do.
    /// </summary>
    [Theory]
    [InlineData(".draft-0123/unnamed", "debug/1.0/catalog.json", "version/quillmere0.json")]
    [InlineData(".draft-0123/record", "version/quillmere0.json")]
    [InlineData(".draft-0123/unmoved.bundle")]
    [InlineData(".draft-lock")]
    public void A_run_that_died_can_be_repeated_and_leaves_nothing_behind(string leftBehind, params string[] notReached)
    {
        Shop.Release("1.0.0").Package();
        // The state of a dead run is built backwards: keep the bytes of 1.0.0, let 1.0.1 succeed,
        // then put the old bytes back over the files it is not supposed to have reached.
        var old = notReached.ToDictionary(path => $"site/{path}", path => File.ReadAllBytes(Shop[$"site/{path}"]));
        Shop.Release("1.0.1").Write($"site/{leftBehind}", "x");
        old.ToList().ForEach(file => Shop.Write(file.Key, file.Value));

        // Repeating the same version must work, though parts of it are already on the site.
        Shop.Release("1.0.1");
        // The pattern matches names that begin with a dot, which covers both the drafts and the
        // lock.
        Assert.Empty(Directory.GetFileSystemEntries(Shop.Site, ".*"));
        AssertStarts("1.0.1", online: true);
    }

    /// <summary>
    /// A refusal means exit code 1, exactly one line of errors and an untouched shop. The final
    /// line break is trimmed first, as Split would otherwise count an empty second line.
    /// </summary>
    private void AssertRefused(string command, string reason)
    {
        var before = Snapshot();
        var (code, errors) = Workshop.TryPublisher(Words(command));
        Assert.Equal(1, code);
        Assert.Contains(reason, Assert.Single(errors.TrimEnd().Split('\n')));
        Assert.Equal(before, Snapshot());
    }

    private string[] Words(string command) => Array.ConvertAll(command.Split(' '), word => word switch
    {
        "MODULE" => Workshop.SampleModule,
        ['@', .. var path] => Shop[path],
        _ => word,
    });

    /// <summary>
    /// Files are compared by path and time of last write, which also reveals a rewrite with the
    /// same bytes. Folders get a default time, because a temporary file that comes and goes would
    /// alter theirs. The sorting is needed as the file system promises no order.
    /// </summary>
    private (string, DateTime)[] Snapshot() =>
    [
        .. Directory.GetFileSystemEntries(Shop.Root, "*", SearchOption.AllDirectories).Order()
            .Select(path => (path, File.Exists(path) ? File.GetLastWriteTimeUtc(path) : default)),
    ];
}
