/*
 * Shows a minimal MonoGame-style window whose only picture is a strip of eight colours. The
 * constructor fixes the window size before Run starts the game, LoadContent builds the strip's
 * texture, and Draw stretches it across the window on each drawn frame.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

using var game = new FloorApp.Floor();
game.Run();

namespace FloorApp
{
    /// <summary>
    /// Opens a window, clears it and draws eight flat bands of colour, nothing more: the first
    /// picture that the screen-grab rule of the first-paint bench counts as painted.
    /// </summary>
    sealed class Floor : Game
    {
        readonly GraphicsDeviceManager _graphics;
        SpriteBatch? _batch;
        Texture2D? _bands;

        public Floor()
        {
            _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 800 };
            var args = Environment.GetCommandLineArgs();
            // IndexOf gives -1 when the option is absent, and index 0 is the program itself.
            // "--size 1920x1080" splits into 1920 and 1080; a value without exactly two parts
            // keeps 1280x800.
            int at = Array.IndexOf(args, "--size");
            if (at > 0 && at + 1 < args.Length && args[at + 1].Split('x') is [var w, var h])
            {
                _graphics.PreferredBackBufferWidth = int.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
                _graphics.PreferredBackBufferHeight = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
            }
            Window.Title = "Floor";
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _bands = new Texture2D(GraphicsDevice, 8, 1);
            _bands.SetData(new[]
            {
                Color.Red, Color.Orange, Color.Yellow, Color.Green, Color.Cyan, Color.Blue, Color.Purple, Color.White,
            });
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.CornflowerBlue);
            // Point sampling keeps the eight texels as flat bands, 160 pixels each at width 1280;
            // linear filtering would blend neighbours into extra colours.
            _batch!.Begin(samplerState: SamplerState.PointClamp);
            _batch.Draw(_bands, new Rectangle(0, 0, GraphicsDevice.Viewport.Width, 40), Color.White);
            _batch.End();
        }
    }
}
