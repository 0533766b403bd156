/// <summary>The on-screen log console: the last lines of the engine log, while its object is shown.</summary>
public class ConsoleToScreen : Component
{
    private const int maxLines = 50;
    private const int maxLineLength = 120;

    private string _logStr = "";
    private readonly List<string> _lines = [];

    public int fontSize = 15;

    public void Log(string logString, string? stackTrace, LogKind type)
    {
        foreach (var piece in logString.Split('\n'))
        {
            var start = 0;
            do
            {
                _lines.Add(piece.Substring(start, Math.Min(maxLineLength, piece.Length - start)));
                start += maxLineLength;
            }
            while (start < piece.Length);
        }

        _lines.RemoveRange(0, Math.Max(0, _lines.Count - maxLines));
        _logStr = string.Join('\n', _lines);
    }

    protected override void Enabled() => Engine.Current.Log.Written += Log;

    protected override void Disabled() => Engine.Current.Log.Written -= Log;

    protected override void DrawOverlay(IOverlay overlay)
    {
        overlay.SetScale(overlay.ScreenWidth / 1200f, overlay.ScreenHeight / 800f);
        overlay.DrawLabel(new Area(10, 10, 800, 370), _logStr, new OverlayStyle(Colour.White, Math.Max(10, fontSize)));
    }
}
