using System.Runtime.InteropServices;

namespace Quillmere.Player.Window;

/// <summary>The few things that MonoGame does not pass on from the SDL that it ships.</summary>
internal static partial class Sdl
{
    private const string Library = "SDL2";
    private const uint Video = 0x20;

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, (name, assembly, _) => name != Library ? 0 : NativeLibrary.Load(
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0", assembly, null));

    public delegate int EventWatch(nint state, in Event happened);

    /// <returns>Whether there is a display that a player can see.</returns>
    public static bool StartVideo()
    {
        // Otherwise the click that gives the window its focus is swallowed.
        SetHint("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
        SetHint("SDL_NO_SIGNAL_HANDLERS", "1");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Merely trying Wayland prints an error of its own.
            SetHint("SDL_VIDEODRIVER", "x11");
        }

        // With no display SDL falls back, without a word, to a driver that shows nothing.
        return Init(Video) == 0 && Marshal.PtrToStringUTF8(CurrentVideoDriver()) is not ("offscreen" or "dummy");
    }

    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static partial void AddEventWatch(nint watch, nint state);

    [LibraryImport(Library, EntryPoint = "SDL_DelEventWatch")]
    public static partial void RemoveEventWatch(nint watch, nint state);

    [LibraryImport(Library, EntryPoint = "SDL_Init")]
    private static partial int Init(uint parts);

    [LibraryImport(Library, EntryPoint = "SDL_SetHint", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetHint(string name, string value);

    [LibraryImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver")]
    private static partial nint CurrentVideoDriver();

    public enum EventKind : uint
    {
        Window = 0x200,
        MouseMoved = 0x400,
        MouseDown = 0x401,
        MouseUp = 0x402,
    }

    public enum WindowChange : byte
    {
        Minimised = 7,
        Maximised = 8,
        Restored = 9,
        MouseLeft = 11,
    }

    /// <summary>The fields of SDL's event union that we read.</summary>
    [StructLayout(LayoutKind.Explicit)]
    public struct Event
    {
        [FieldOffset(0)] public EventKind Kind;
        [FieldOffset(12)] public WindowChange Change;
        [FieldOffset(16)] public byte Button;
        [FieldOffset(20)] public int X;
        [FieldOffset(24)] public int Y;
    }
}
