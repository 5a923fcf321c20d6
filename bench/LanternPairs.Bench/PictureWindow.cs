using LanternPairs.Platform.Backend;
using LanternPairs.Platform.MonoGame;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LanternPairs.Bench;

/// <summary>
/// <c>pictures WxH folder</c>: runs <see cref="PictureScript"/> and draws each shot with the
/// game's own renderer into a window of that size (under Xvfb, software GL), saving
/// <c>folder/NAME.png</c> and the draw list beside it as <c>NAME.txt</c>. Two builds are the same
/// to the eye when their PNG files are equal byte for byte. With <c>--one-renderer</c> every shot
/// is drawn by the same renderer, one after the other as a game goes on (its pictures kept at
/// the sizes earlier shots drew them, and made again as the zoom changes): its files must equal
/// those of fresh renderers, or a kept picture showed what it no longer should.
/// </summary>
public sealed class PictureWindow : Game
{
    readonly int _width;
    readonly int _height;
    readonly string _folder;
    readonly GraphicsDeviceManager _graphics;
    readonly Func<int, int, List<PictureScript.Shot>> _shots;
    readonly bool _oneRenderer;
    int _frames;

    PictureWindow(int width, int height, string folder, Func<int, int, List<PictureScript.Shot>> shots, bool oneRenderer)
    {
        _oneRenderer = oneRenderer;
        _width = width;
        _height = height;
        _folder = folder;
        _shots = shots;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>The picture script's shots, or those of <paramref name="shots"/> (the statistics screen's, say).</summary>
    public static int Run(string[] args, Func<int, int, List<PictureScript.Shot>>? shots = null)
    {
        if (args.Length < 2 || args[0].Split('x') is not [var w, var h])
        {
            Console.Error.WriteLine("usage: pictures WIDTHxHEIGHT folder [--one-renderer]");
            return 2;
        }
        int width = int.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
        int height = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
        Directory.CreateDirectory(args[1]);
        using var game = new PictureWindow(width, height, args[1], shots ?? ((w, h) => PictureScript.Run(w, h, Console.Out)), args.Contains("--one-renderer"));
        game.Run();
        return 0;
    }

    protected override void Initialize()
    {
        base.Initialize();
        // The window opens at the toolkit's default size; the back buffer takes the asked one here.
        _graphics.PreferredBackBufferWidth = _width;
        _graphics.PreferredBackBufferHeight = _height;
        _graphics.ApplyChanges();
    }

    protected override void Draw(GameTime gameTime)
    {
        // The window system gives the drawable its asked size a few frames after the window is
        // made (software GL follows the X window): draw only once it has it.
        if (++_frames < 15) return;
        var shots = _shots(_width, _height);
        // The engine the renderer reads pictures and fonts through: the packed resources.
        var resources = new HeadlessHost(Platform.Resources.ResourceLoader.DefaultRoot, _width, _height);
        using var kept = _oneRenderer ? new Renderer(GraphicsDevice, resources.Engine) : null;
        foreach (var shot in shots)
        {
            // A fresh renderer for each shot: nothing of the previous picture is kept or reused.
            using var fresh = kept == null ? new Renderer(GraphicsDevice, resources.Engine) : null;
            var renderer = kept ?? fresh!;
            renderer.Draw(shot.Commands, shot.Clear, _width, _height);
            // Pictures the renderer remakes at their drawn size on workers: the shot shows them as they rest.
            renderer.SettlePictures(shot.Commands, _width, _height);
            renderer.Draw(shot.Commands, shot.Clear, _width, _height);
            var pixels = new Color[_width * _height];
            GraphicsDevice.GetBackBufferData(pixels);
            using var picture = new Texture2D(GraphicsDevice, _width, _height);
            picture.SetData(pixels);
            using (var file = File.Create(Path.Combine(_folder, shot.Name + ".png")))
                picture.SaveAsPng(file, _width, _height);
            File.WriteAllText(Path.Combine(_folder, shot.Name + ".txt"), PictureScript.Describe(shot));
            Console.WriteLine($"{shot.Name}: {shot.Commands.Count} commands");
        }
        Exit();
    }
}
