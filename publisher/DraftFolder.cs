namespace Quillmere.Publisher;

/// <summary>
/// A hidden folder in which output is made, on the file system of its destination so that a rename can put it
/// in place. Disposing it deletes whatever was not moved out.
/// </summary>
internal sealed class DraftFolder : IDisposable
{
    private readonly string _parent;
    private readonly bool _parentExisted;
    private readonly string _path;

    public DraftFolder(string parent)
    {
        (_parent, _parentExisted) = (parent, Directory.Exists(parent));
        _path = Directory.CreateDirectory(Path.Combine(Path.GetFullPath(parent), $".draft-{Guid.NewGuid():N}")).FullName;
    }

    public string this[string name] => Path.Combine(_path, name);

    public void Dispose()
    {
        Directory.Delete(_path, recursive: true);
        if (!_parentExisted && !Directory.EnumerateFileSystemEntries(_parent).Any())
        {
            Directory.Delete(_parent);
        }
    }
}
