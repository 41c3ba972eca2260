using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tazzle.BareWindow;

/// <summary>
/// The least a MonoGame window does before it shows something: opens at the game's size, clears, draws one
/// sprite, presents, says so on standard output and closes. The start-up bench times the game against it.
/// </summary>
internal sealed class BareWindowGame : Game
{
    public const string ShownLine = "frame shown";

    private SpriteBatch? batch;
    private Texture2D? dot;
    private bool shown;

    public BareWindowGame()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = "bare window";
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        dot = new Texture2D(GraphicsDevice, 1, 1);
        dot.SetData([Color.White]);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        batch!.Begin();
        batch.Draw(dot, new Rectangle(20, 20, 100, 100), Color.Gold);
        batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!shown)
        {
            shown = true;
            Console.WriteLine(ShownLine);
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        dot?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }
}
