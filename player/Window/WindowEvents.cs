using System.Runtime.InteropServices;

namespace Quillmere.Player.Window;

/// <summary>Hands every pointer and minimise event to the next frame. Polling once a frame would lose quick clicks.</summary>
internal sealed class WindowEvents : IDisposable
{
    private const byte LeftButton = 1;

    private readonly FrameLoop _loop;
    private readonly Mouse _mouse;
    private readonly Func<StageFit> _fit;

    // A field, because SDL's pointer to it does not keep it alive.
    private readonly Sdl.EventWatch _watch;

    public WindowEvents(FrameLoop loop, Mouse mouse, Func<StageFit> fit)
    {
        (_loop, _mouse, _fit, _watch) = (loop, mouse, fit, Watch);
        Sdl.AddEventWatch(Marshal.GetFunctionPointerForDelegate(_watch), 0);
    }

    public bool IsMinimised { get; private set; }

    public void Dispose() => Sdl.RemoveEventWatch(Marshal.GetFunctionPointerForDelegate(_watch), 0);

    private int Watch(nint state, in Sdl.Event happened)
    {
        var copy = happened;
        _loop.MainThread.Post(() => Handle(copy));
        return 0;
    }

    private void Handle(Sdl.Event happened)
    {
        if (happened.Kind is Sdl.EventKind.MouseMoved or Sdl.EventKind.MouseDown or Sdl.EventKind.MouseUp)
        {
            var (x, y) = _fit().ToStage(happened.X, happened.Y);
            _mouse.MoveTo(x, y);
        }

        switch (happened)
        {
            case { Kind: Sdl.EventKind.MouseDown, Button: LeftButton }:
                _mouse.Press();
                break;
            case { Kind: Sdl.EventKind.MouseUp, Button: LeftButton }:
                _mouse.Release();
                break;
            case { Kind: Sdl.EventKind.Window, Change: Sdl.WindowChange.MouseLeft }:
                _mouse.MoveTo(float.NaN, float.NaN);
                break;
            case { Kind: Sdl.EventKind.Window, Change: Sdl.WindowChange.Minimised } when !IsMinimised:
            case { Kind: Sdl.EventKind.Window, Change: Sdl.WindowChange.Restored or Sdl.WindowChange.Maximised } when IsMinimised:
                IsMinimised = !IsMinimised;
                _loop.SetPaused(IsMinimised);
                break;
        }
    }
}
