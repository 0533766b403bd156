using Microsoft.Win32.SafeHandles;
using Quillmere.Services.Files;

namespace Quillmere.Publisher;

/// <summary>
/// A hidden folder in which output is made, on the file system of its destination so that a rename can put it
/// in place. A folder has one draft at a time, so runs take turns. Disposing it deletes whatever was not moved out.
/// </summary>
internal sealed class DraftFolder : IDisposable
{
    private readonly string _parent;
    private readonly bool _parentExisted;
    private readonly SafeFileHandle _turn;
    private readonly string _path;

    public DraftFolder(string parent)
    {
        (_parent, _parentExisted) = (Path.GetFullPath(parent), Directory.Exists(parent));
        _turn = WaitForTurn(_parent);
        _path = Directory.CreateDirectory(Path.Combine(_parent, $".draft-{Guid.NewGuid():N}")).FullName;
    }

    public string this[string name] => Path.Combine(_path, name);

    /// <summary>Deletes the drafts of runs that died.</summary>
    /// <returns>Whether the run before this one died.</returns>
    public bool ClearAbandoned()
    {
        var abandoned = Directory.GetDirectories(_parent, ".draft-*").Except([_path]).ToList();
        abandoned.ForEach(path => Directory.Delete(path, recursive: true));

        // The lock's file is the last thing that a run deletes, so a mark in it tells of a death after the draft was gone.
        var marked = RandomAccess.GetLength(_turn) > 0;
        RandomAccess.SetLength(_turn, 1);
        return marked || abandoned.Count > 0;
    }

    public void Dispose()
    {
        Directory.Delete(_path, recursive: true);
        _turn.Dispose();
        if (!_parentExisted && !Directory.EnumerateFileSystemEntries(_parent).Any())
        {
            Directory.Delete(_parent);
        }
    }

    // The system lets go of the lock however a process ends.
    private static SafeFileHandle WaitForTurn(string folder)
    {
        while (true)
        {
            Directory.CreateDirectory(folder);
            try
            {
                return File.OpenHandle(
                    Path.Combine(folder, ".draft-lock"), FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, FileOptions.DeleteOnClose);
            }
            catch (IOException fault) when (Disk.IsHeldElsewhere(fault) || fault is DirectoryNotFoundException)
            {
                Thread.Sleep(50);
            }
        }
    }
}
