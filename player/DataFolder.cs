using Quillmere.Services.Files;

namespace Quillmere.Player;

/// <summary>The persistent data folder, held by this process alone. The system lets go of it however the process ends.</summary>
internal sealed class DataFolder(string path, IDisposable hold) : IDisposable
{
    public string Path => path;

    public static DataFolder Take(string? folder)
    {
        folder ??= System.IO.Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Quillmere");
        try
        {
            var path = System.IO.Path.TrimEndingDirectorySeparator(Directory.CreateDirectory(folder).FullName);
            var hold = File.OpenHandle($"{path}/lock", FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
            ProveWritable(path);
            return new DataFolder(path, hold);
        }
        catch (IOException fault) when (Disk.IsHeldElsewhere(fault))
        {
            throw new StartException($"The game is already running with the data folder {folder}.");
        }
        catch (Exception fault) when (fault is ArgumentException || Disk.IsFault(fault))
        {
            throw new StartException($"The data folder {folder} cannot be written: {fault.Message}");
        }
    }

    public void Dispose() => hold.Dispose();

    private static void ProveWritable(string path)
    {
        try
        {
            File.OpenHandle($"{path}/lock.probe", FileMode.Create, FileAccess.Write, options: FileOptions.DeleteOnClose).Dispose();
        }
        catch (IOException)
        {
            // No permission is another exception. This one is a full disk, which fails updates but not the game.
        }
    }
}
