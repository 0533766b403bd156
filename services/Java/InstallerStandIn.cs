using System.ComponentModel;
using System.Diagnostics;

namespace Quillmere.Services.Java;

/// <summary>Stands in for the installer plugin: a desktop reaches Android's installer through adb.</summary>
/// <param name="searchPath">The folders in which adb is looked for, as in the variable PATH.</param>
public sealed class InstallerStandIn(string? searchPath, TimeProvider clock, EngineLog log)
{
    /// <summary>Enough for a large package over USB and a player who has to confirm on the phone.</summary>
    private static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(2);

    public JavaClassHandle ToClass() => new("com.kelp.apkmanager.ApkManager")
    {
        // A phone notes its API level in GetApiInfo; adb finds that out by itself.
        Methods = { ["GetApiInfo"] = () => { }, ["installAPK"] = Install },
    };

    private bool Install(string path)
    {
        var problem = !File.Exists(path) ? "there is no such file"
            : FindAdb() is not { } adb ? "adb is not on the PATH"
            : Task.Run(() => RunAdb(adb, Path.GetFullPath(path))).GetAwaiter().GetResult();
        if (problem is not null)
        {
            log.Error($"{path} was not installed: {problem}");
        }

        return problem is null;
    }

    // Not left to Process.Start, which would try the working folder first.
    private string? FindAdb() => searchPath?.Split(Path.PathSeparator)
        .Where(Path.IsPathRooted)
        .Select(folder => Path.Combine(folder, OperatingSystem.IsWindows() ? "adb.exe" : "adb"))
        .FirstOrDefault(File.Exists);

    /// <returns>Why the package was not installed, or nothing if it was.</returns>
    private async Task<string?> RunAdb(string adb, string package)
    {
        using var limit = new CancellationTokenSource(TimeLimit, clock);
        using var process = new Process
        {
            StartInfo = new(adb, ["install", "-r", package]) { RedirectStandardOutput = true, RedirectStandardError = true },
        };
        try
        {
            process.Start();
            var streams = await Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync()).WaitAsync(limit.Token);
            await process.WaitForExitAsync(limit.Token);

            // Older versions of adb exit with 0 even when the device refuses.
            var said = string.Join('\n', streams).Trim();
            var succeeded = process.ExitCode == 0 && said.Split('\n', StringSplitOptions.TrimEntries).Contains("Success");
            return succeeded ? null : $"adb exited with {process.ExitCode}: {said}";
        }
        catch (Win32Exception fault)
        {
            return fault.Message;
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return $"adb did not finish within {TimeLimit.TotalSeconds} seconds";
        }
    }
}
