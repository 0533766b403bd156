using Quillmere.Services.Backend;
using Quillmere.Services.Content;
using Quillmere.Services.Java;
using Quillmere.Services.Localisation;
using Quillmere.Services.Modules;
using Quillmere.Services.Native;
using Quillmere.Services.Network;
using Quillmere.Services.Settings;

namespace Quillmere.Player;

internal static class Wiring
{
    /// <summary>Puts the services behind the engine.</summary>
    public static Engine Build(Package package, IDevice device, Web web, TimeProvider clock, MainThread mainThread, Action<string> logOutput)
    {
        var log = new EngineLog(mainThread, logOutput);
        var scene = new Scene(log);
        var modules = new ModuleRuntime(package.Key);

        // Templates take their texts in the selected locale, string tables are content, and content instantiates templates.
        LocalisationService localisation = null!;
        var templates = new Templates(
            scene, BuiltInTemplate, () => [typeof(Main).Assembly, .. modules.Loaded], () => localisation.Selected.Code, package.SceneValues);
        var content = new ContentService(package, device.DataFolder, web, templates, mainThread, log);
        localisation = new LocalisationService(content);

        var journal = new AnalyticsJournal(Path.Combine(device.DataFolder, "analytics.jsonl"), clock, log);
        return new Engine
        {
            Log = log,
            Loop = new FrameLoop(clock, mainThread, scene, log),
            Scene = scene,
            Templates = templates,
            Device = device,
            Settings = new SettingsFile(Path.Combine(device.DataFolder, "settings.json"), log),
            Content = content,
            Localisation = localisation,
            Backend = new HttpBackend(web),
            Modules = modules,
            Java = new JavaBridge(
                JavaBridge.Host(),
                AnalyticsStandIn.Create(journal, package.Values.OnlineParameters),
                new InstallerStandIn(Environment.GetEnvironmentVariable("PATH"), clock, log).ToClass()),
            Native = new NativeLibraries(
                AppContext.BaseDirectory, new Dictionary<string, Exports> { ["logger"] = LoggerStandIn.WritingTo(journal) }),
        };
    }

    private static byte[]? BuiltInTemplate(string name)
    {
        using var resource = typeof(Wiring).Assembly.GetManifestResourceStream(name);
        return resource is null ? null : new BinaryReader(resource).ReadBytes((int)resource.Length);
    }
}
