using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Backend;

/// <summary>
/// What the engine needs of a host: something that draws a frame and can be asked to quit.
/// The MonoGame backend draws to a window; the headless one draws nothing.
/// </summary>
public interface IBackend
{
    /// <summary>Draws the current state of the engine (world sprites through the camera, then the interface).</summary>
    void Draw(Engine engine);

    /// <summary>The app was asked to end (the main menu's back key).</summary>
    void Quit();
}
