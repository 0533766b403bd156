/*
 * Answers the engine's questions about its host from the command-line options, the package and the
 * system's culture and network state.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using Quillmere.Services.Content;

namespace Quillmere.Player;

internal sealed class Device(Package package, string dataFolder, Options options) : IDevice
{
    public string Language => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>
    /// A loopback content address needs no network interface, but the offline option overrules
    /// both.
    /// </summary>
    public bool IsNetworkReachable =>
        !options.Offline && (new Uri(package.Values.ContentUrl).IsLoopback || NetworkInterface.GetIsNetworkAvailable());

    public bool IsEditor => options.Editor;

    public string DataFolder => dataFolder;

    public string PackageFolder => package.Folder;

    /// <summary>
    /// "zh-Hans-CN" matches on its second part; "fr-FR" falls through to "French (France)", cut to
    /// "French".
    /// </summary>
    private static string LanguageOf(CultureInfo culture) => culture.Name.Split('-') switch
    {
        ["" or "c" or "C"] => "Unknown",
        ["ko", ..] => IDevice.Korean,
        ["zh", "Hans" or "CN" or "SG", ..] => IDevice.SimplifiedChinese,
        ["zh", "Hant" or "TW" or "HK" or "MO", ..] => "TraditionalChinese",
        _ => culture.EnglishName.Split(" (")[0],
    };
}
