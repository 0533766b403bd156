using System.CommandLine;
using Quillmere.Services.Content;
using Quillmere.Services.Files;

namespace Quillmere.Publisher;

internal static class CommandLine
{
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var root = new RootCommand("Makes keys, releases and application packages, and serves a site for trying them.")
        {
            Keygen(output), Release(output), Package(output), Serve(output),
        };
        try
        {
            var line = root.Parse(args);
            return line.Errors is [var first, ..]
                ? throw new ArgumentException($"{first.Message} Try --help.")
                : line.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, Output = output });
        }
        catch (Exception fault) when (fault is ArgumentException or InvalidDataException || Disk.IsFault(fault))
        {
            errors.WriteLine($"publisher: {fault.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
    }

    private static Command Keygen(TextWriter output)
    {
        var keys = new Argument<string>("KEYS") { Description = "The folder for private.pem and public.pem" };
        var command = new Command("keygen", "Makes the pair of keys that signs modules. Never overwrites.") { keys };
        command.SetAction(line =>
        {
            KeyFiles.Write(line.GetRequiredValue(keys));
            output.WriteLine($"Wrote private.pem and public.pem to {line.GetValue(keys)}");
        });
        return command;
    }

    private static Command Release(TextWriter output)
    {
        var content = new Argument<string>("CONTENT") { Description = "One folder per bundle; each file in it is an entry" };
        var modules = Required<string[]>("--module", "A module to sign and ship. One must be HotUpdate.dll; may be repeated");
        var version = Required<string>("--version", "major.minor.patch, greater than the published one; players stay on their major.minor");
        var key = Required<string>("--key", "The private key");
        var site = Required<string>("--out", "The site's folder");
        var debug = new Option<bool>("--debug") { Description = "Publish to the track that only the Debug channel reads" };
        var recordId = RecordId();
        var command = new Command("release", "Adds a release to a site.") { content, modules, version, key, site, debug, recordId };
        command.SetAction(line =>
        {
            var target = new Site(line.GetRequiredValue(site), line.GetRequiredValue(recordId), line.GetValue(debug));
            ReleaseBuilder.Publish(
                line.GetRequiredValue(content), line.GetRequiredValue(modules), line.GetRequiredValue(version), line.GetRequiredValue(key), target);
            output.WriteLine($"Published {line.GetValue(version)} to {target.Folder}");
        });
        return command;
    }

    private static Command Package(TextWriter output)
    {
        var site = new Argument<string>("SITE") { Description = "The site's folder" };
        var url = Required<string>("--url", "Where players reach the site");
        var key = Required<string>("--public-key", "The public key");
        var folder = Required<string>("--out", "The package's folder; an earlier package there is replaced");
        var channel = Optional("--channel", $"The store channel: {string.Join(", ", Enum.GetNames<DonotDisetroy.StoreNames>())}", "Debug");
        var backendUrl = new Option<string>("--backend-url") { Description = "Where players reach the version record [default: --url]" };
        var recordId = RecordId();
        var applicationId = Optional("--app-id", "The backend's application id", "quillmere");
        var applicationKey = Optional("--app-key", "The backend's application key", "");
        var parameters = new Option<string[]>("--online-parameter") { Description = "NAME=VALUE for the analytics stand-in; may be repeated" };
        var command = new Command("package", "Makes the application's packaged-data folder from a site's current release.")
        {
            site, url, key, folder, channel, backendUrl, recordId, applicationId, applicationKey, parameters,
        };
        command.SetAction(line =>
        {
            var values = new BuildValues(
                line.GetRequiredValue(channel),
                BundleNames: [],
                line.GetRequiredValue(url),
                line.GetValue(backendUrl) ?? line.GetRequiredValue(url),
                line.GetRequiredValue(recordId),
                line.GetRequiredValue(applicationId),
                line.GetRequiredValue(applicationKey),
                (line.GetValue(parameters) ?? []).Select(SplitParameter).ToDictionary());
            var release = PackageBuilder.Write(line.GetRequiredValue(site), values, line.GetRequiredValue(key), line.GetRequiredValue(folder));
            output.WriteLine($"Packaged {release.Version} for {values.Channel} in {line.GetValue(folder)}");
        });
        return command;
    }

    private static Command Serve(TextWriter output)
    {
        var site = new Argument<string>("SITE") { Description = "The site's folder" };
        var port = Optional("--port", "0 takes any free port", 8080);
        var rate = Optional("--rate", "The most KiB per second for each file; 0 is no limit", 0);
        var command = new Command("serve", "Serves a site on loopback until it is stopped.") { site, port, rate };
        command.SetAction(line => SiteServer.Run(line.GetRequiredValue(site), line.GetValue(port), line.GetValue(rate), output));
        return command;
    }

    private static Option<string> RecordId() => Optional("--record-id", "The version record's id: ten letters or digits", "quillmere0");

    private static (string, string) SplitParameter(string text) => text.Split('=', 2) is [{ Length: > 0 } name, var value]
        ? (name, value)
        : throw new ArgumentException($"The online parameter \"{text}\" is not of the form NAME=VALUE.");

    private static Option<T> Required<T>(string name, string description) => new(name) { Description = description, Required = true };

    private static Option<T> Optional<T>(string name, string description, T fallback) =>
        new(name) { Description = description, DefaultValueFactory = _ => fallback };
}
