using System.Buffers.Binary;

namespace Quillmere.Support;

/// <summary>An X server of its own with a small window manager, and a hand and an eye for the game's window on it.</summary>
public sealed class Display : IDisposable
{
    private const string Title = "^Quillmere$";

    private readonly Child _server = new("Xvfb", ["-displayfd", "1", "-screen", "0", "1600x1000x24", "-nolisten", "tcp", "-noreset"]);
    private readonly Child _manager;

    public Display()
    {
        _server.WaitUntil(() => _server.Lines.Any(line => int.TryParse(line, out _)), "a display number");
        Variable = ("DISPLAY", ":" + _server.Lines.First(line => int.TryParse(line, out _)));
        _manager = new Child("openbox", ["--config-file", "/etc/xdg/openbox/rc.xml", "--startup", "echo managing"], Variable);
        _manager.WaitForLine("managing");
    }

    public (string, string?) Variable { get; }

    private string Window => Xdotool("search", "--sync", "--onlyvisible", "--name", Title)[^1];

    /// <summary>Starts a player, by default the one built beside this assembly, on the workshop's package and data folder.</summary>
    public Child Play(Workshop shop, string[]? options = null, string locale = "en_US", string? player = null) => new(
        // A shell's background job inherits an ignored SIGINT, and so would the player.
        "env",
        ["--default-signal=INT", player ?? Path.Combine(AppContext.BaseDirectory, "Quillmere"), "--package", shop.PackageFolder, "--data", shop.Data, .. options ?? []],
        Variable,
        ("WAYLAND_DISPLAY", null),
        ("LC_ALL", $"{locale}.UTF-8"));

    /// <summary>Press and release with no time between them, as a touchpad's tap.</summary>
    public void Click(int x, int y) => Xdotool("mousemove", "--window", Window, $"{x}", $"{y}", "mousedown", "1", "mouseup", "1");

    public void Resize(int width, int height) => Xdotool("windowsize", "--sync", Window, $"{width}", $"{height}");

    public void Minimise() => Xdotool("windowminimize", "--sync", Window);

    public void Restore() => Xdotool("search", "--name", Title, "windowactivate", "--sync");

    /// <summary>Asks the window manager, as the close button does. A busy one can miss the first Alt+F4 of a new X server.</summary>
    public void Close() => Child.Run("wmctrl", ["-i", "-c", Window], Variable);

    /// <summary>The icon's width, its height and then its pixels as ARGB.</summary>
    public uint[] Icon() => [.. Child.Run("xprop", ["-id", Window, "32c", "_NET_WM_ICON"], Variable)[0].Split('=')[1].Split(',').Select(uint.Parse)];

    public Picture Look()
    {
        var file = Path.GetTempFileName();
        Child.Run("xwd", ["-silent", "-nobdrs", "-id", Window, "-out", file], Variable);
        var dump = File.ReadAllBytes(file);
        File.Delete(file);
        return new Picture(dump);
    }

    public void Dispose()
    {
        _manager.Dispose();
        // Asked, not killed, so that it removes its socket.
        _server.Signal("TERM");
    }

    private string[] Xdotool(params string[] args) => Child.Run("xdotool", args, Variable);
}

/// <summary>A true-colour window dump, as xwd writes it.</summary>
public sealed class Picture(byte[] dump)
{
    public int Width => Header(4);

    public int Height => Header(5);

    public (int Red, int Green, int Blue) this[int x, int y]
    {
        get
        {
            var at = Header(0) + Header(19) * 12 + y * Header(12) + x * Header(11) / 8;
            return (dump[at + 2], dump[at + 1], dump[at]);
        }
    }

    /// <summary>
    /// How many different columns of bright pixels an area has. Nothing gives 1, and a row of boxes for missing
    /// glyphs a handful, however long it is; real text gives dozens.
    /// </summary>
    public int Variety(int left, int top, int width, int height) => Enumerable.Range(left, width)
        .Select(x => string.Concat(Enumerable.Range(top, height).Select(y => this[x, y].Green > 140 ? '#' : ' ')))
        .Distinct()
        .Count();

    private int Header(int field) => BinaryPrimitives.ReadInt32BigEndian(dump.AsSpan(field * 4));
}
