using Quillmere.Services.Modules;

namespace Quillmere.Publisher;

internal static class KeyFiles
{
    public static void Write(string folder)
    {
        var (privatePath, publicPath) = (Path.Combine(folder, "private.pem"), Path.Combine(folder, "public.pem"));
        if (Path.Exists(privatePath) || Path.Exists(publicPath))
        {
            throw new IOException($"{folder} holds a key already, and keys are never overwritten.");
        }

        var key = PublisherKey.Generate();
        using var draft = new DraftFolder(folder);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(draft["private"], options))
        {
            writer.Write(key.PrivatePem);
        }

        File.WriteAllText(draft["public"], key.PublicPem);
        File.Move(draft["private"], privatePath);
        File.Move(draft["public"], publicPath);
    }
}
