/*
 * Opens a window, draws one line in the font whose path is the first argument, reports "drawn" on
 * standard output and exits, so a parent process can time a start up to its first frame.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

using var window = new BareWindow(fontPath: args[0]);
window.Run();

/// <summary>The least that a start can cost: a window of the game's size that draws one line of text.</summary>
internal sealed class BareWindow : Game
{
    private readonly FontSystem _fonts = new();

    public BareWindow(string fontPath)
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1200, PreferredBackBufferHeight = 800, SynchronizeWithVerticalRetrace = false };
        _fonts.AddFont(File.ReadAllBytes(fontPath));
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
    }

    protected override void Draw(GameTime gameTime)
    {
        using var batch = new SpriteBatch(GraphicsDevice);
        GraphicsDevice.Clear(Color.Black);
        batch.Begin();
        _fonts.GetFont(26).DrawText(batch, "Loading the game...", new Vector2(500, 700), Color.White);
        batch.End();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // The base call presents the frame, so the parent reads this line only after the text has
        // been handed to the display.
        Console.OpenStandardOutput().Write("drawn\n"u8);
        Exit();
    }
}
