/*
 * Builds everything a test game needs below one temporary folder, by running the publisher in this
 * process and by writing files directly. The usual path is content, then Release to the site, then
 * Package from the site; later edits to the content reach a game only through another Release. The
 * building methods return the workshop, so calls can be chained in that order. Smuggle goes round
 * the publisher and rewrites a finished release.
 */
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.Services.Content;
using Quillmere.Services.Modules;

namespace Quillmere.Support;

/// <summary>A temporary folder with keys, content, a site on loopback, a package and a data folder, made by the real publisher.</summary>
public sealed class Workshop : IDisposable
{
    /// <summary>
    /// Root is set by its initialiser before this body runs, so Site is valid here. The sample
    /// content is copied, not referenced, so tests can change or delete entries without touching
    /// the repository.
    /// </summary>
    public Workshop()
    {
        Server = new TestServer(Site);
        Publisher("keygen", this["keys"]);
        foreach (var file in Directory.GetFiles(Path.Combine(Repository, "sample/content"), "*", SearchOption.AllDirectories))
        {
            Write(Path.GetRelativePath(Path.Combine(Repository, "sample"), file), File.ReadAllBytes(file));
        }
    }

    public static string Repository { get; } = FindRepository(AppContext.BaseDirectory);

    public static string SampleModule => Path.Combine(AppContext.BaseDirectory, "HotUpdate.dll");

    public TestServer Server { get; }

    public string Root { get; } = Directory.CreateTempSubdirectory("quillmere-").FullName;

    public string Site => this["site"];

    public string PackageFolder => this["package"];

    public string Data => this["data"];

    public string CatalogPath => this["site/debug/1.0/catalog.json"];

    /// <summary>
    /// Path.Combine drops Root if the given path is rooted, so pass relative ones.
    /// </summary>
    public string this[string path] => Path.Combine(Root, path);

    /// <summary>
    /// Gives the exit code and error text to tests that expect a refusal; Publisher below throws on
    /// any code but 0.
    /// </summary>
    public static (int Code, string Errors) TryPublisher(params string[] args)
    {
        var errors = new StringWriter();
        return (Quillmere.Publisher.CommandLine.Run(args, TextWriter.Null, errors), errors.ToString());
    }

    public static void Publisher(params string[] args)
    {
        if (TryPublisher(args) is (not 0, var errors))
        {
            throw new InvalidOperationException(errors);
        }
    }

    public static void EditJson(string path, Action<JsonNode> edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        edit(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <param name="modules">By default one that logs "module VERSION, content VERSION" when it starts.</param>
    public Workshop Release(string version, string[]? modules = null, bool debug = true)
    {
        // Null means the default module, while an empty array makes a release without any --module
        // argument.
        modules ??= [Module($$"""
            var installed = (Version)Engine.Current.Content.LoadData("VersionAsset").Wait();
            Engine.Current.Log.Info("module {{version}}, content " + installed.version);
            """)];
        Publisher([
            "release", this["content"], "--version", version, "--key", this["keys/private.pem"], "--out", Site,
            .. modules.SelectMany(module => new[] { "--module", module }), .. debug ? ["--debug"] : Array.Empty<string>()]);
        return this;
    }

    /// <summary>
    /// Reads the site, so a Release has to come first. The default address is this workshop's own
    /// server.
    /// </summary>
    public Workshop Package(string? url = null, params string[] options)
    {
        Publisher(["package", Site, "--url", url ?? Server.Url, "--public-key", this["keys/public.pem"], "--out", PackageFolder, .. options]);
        return this;
    }

    /// <summary>Puts modules that the publisher would refuse into the site's or the package's release, with every hash made to fit.</summary>
    public void Smuggle((string Key, string Path)[] modules, string keys = "keys", bool packaged = false)
    {
        // The keys argument names the folder of the signing key, so a module can also be signed
        // with a key other than the release's.
        var (key, file, entries) = (PublisherKey.ReadPrivate(this[$"{keys}/private.pem"]), new MemoryStream(), new List<Entry>());
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
        {
            foreach (var module in modules)
            {
                var image = File.ReadAllBytes(module.Path);
                using var output = zip.CreateEntry(module.Key).Open();
                output.Write(image);
                entries.Add(new Entry(module.Key, image.Length, Services.Content.Release.HashOf(image), key.Sign(image)));
            }
        }

        // Hashed only after the using block, because ZipArchive writes its directory when
        // disposed. That also closes the stream, but ToArray still works on a closed MemoryStream.
        var hash = Services.Content.Release.HashOf(file.ToArray());
        var bundle = new Bundle(Services.Content.Release.BundleName("modules", hash), file.ToArray().Length, hash, [.. entries]);
        Write($"{(packaged ? "package/android" : "site/bundles")}/{bundle.Name}", file.ToArray());
        // Overwrites the first bundle in the catalog, whichever it is, so the modules bundle has
        // to stand there.
        EditJson(packaged ? this["package/catalog.json"] : CatalogPath, catalog =>
            catalog["bundles"]![0] = JsonSerializer.SerializeToNode(bundle, Formats.Default.Bundle));
    }

    /// <summary>A module "HotUpdate" whose entry operation has this body.</summary>
    public string Module(string body, params string[] references) =>
        Assembly("HotUpdate", $"public static class UIManager {{ public static void OpenUpdateUI() {{ {body} }} }}", references);

    /// <summary>
    /// A new folder for each call lets several assemblies share a name, and thus a file name,
    /// without overwriting each other.
    /// </summary>
    public string Assembly(string name, string source, params string[] references) =>
        Write($"modules/{Guid.NewGuid():N}/{name}.dll", ModuleCompiler.Compile(name, source, references));

    /// <summary>Adds bytes that do not compress, by default to a bundle that every launch needs.</summary>
    public Workshop Filler(int size, string entry = "ui/filler")
    {
        var bytes = new byte[size];
        Random.Shared.NextBytes(bytes);
        Write($"content/{entry}", bytes);
        return this;
    }

    /// <summary>Adds "entry0", "entry1" and so on, each holding its own key, by default to a bundle that every launch needs.</summary>
    public Workshop Entries(int count, string folder = "ui")
    {
        // Each entry is a file of its own, so the writes can run in parallel. Entries(300,
        // "extra") makes content/extra/entry0 to entry299.
        Parallel.For(0, count, entry => Write($"content/{folder}/entry{entry}", $"entry{entry}"));
        return this;
    }

    public Workshop Settings(string json)
    {
        Write("data/settings.json", json);
        return this;
    }

    public string Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders, replaces an existing file and returns the full path, ready to be
    /// passed on as an argument.
    /// </summary>
    public string Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(this[path])!);
        File.WriteAllBytes(this[path], bytes);
        return this[path];
    }

    /// <summary>
    /// A missing folder gives an empty array, so a test can poll before the game has created it, or
    /// after it is gone.
    /// </summary>
    public string[] Files(string folder, string pattern = "*") =>
        Directory.Exists(this[folder]) ? Directory.GetFiles(this[folder], pattern, SearchOption.AllDirectories) : [];

    /// <summary>What the analytics stand-ins have recorded, each line as call[arguments].</summary>
    public string[] Analytics() =>
    [
        .. Files("data", "analytics.jsonl").SelectMany(File.ReadAllLines).Select(line => JsonElement.Parse(line))
            .Select(line => $"{line.GetProperty("call")}{line.GetProperty("args")}"),
    ];

    public void Dispose()
    {
        Server.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    /// <summary>
    /// Climbs one folder at a time until it meets the solution file. From "/a/b/" the first step
    /// only strips the separator, then come "/a" and "/". Past the root the folder is null and
    /// Path.Combine throws.
    /// </summary>
    private static string FindRepository(string folder) =>
        File.Exists(Path.Combine(folder, "Quillmere.slnx")) ? folder : FindRepository(Path.GetDirectoryName(folder)!);
}
