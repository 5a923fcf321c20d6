using System.Numerics;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.Backend;

/// <summary>
/// A host without a window for tests: steps frames with a chosen duration, sets the screen
/// size and injects the primary pointer and keys. It draws nothing, but counts the frames it
/// would have drawn.
/// </summary>
public sealed class HeadlessHost : IBackend
{
    public HeadlessHost(string? resourcesRoot = null, int width = 1280, int height = 800, Log? log = null)
    {
        Engine = new Engine(new ResourceLoader(resourcesRoot, log ??= new Log()), log);
        Engine.Backend = this;
        Engine.Screen.SetSize(width, height);
        // Taps reach the interface controls as they do in the window.
        UiSystem.Install(Engine);
    }

    public Engine Engine { get; }

    public int FramesDrawn { get; private set; }
    public bool QuitCalled { get; private set; }

    /// <summary>Called in place of drawing, between the two halves of a frame.</summary>
    public Action<Engine>? OnDraw { get; set; }

    /// <summary>The frame duration <see cref="Step()"/> uses.</summary>
    public float DefaultDelta { get; set; } = 1f / 60f;

    public void Draw(Engine engine)
    {
        FramesDrawn++;
        OnDraw?.Invoke(engine);
    }

    public void Quit() => QuitCalled = true;

    public void SetScreenSize(int width, int height) => Engine.Screen.SetSize(width, height);

    /// <summary>Runs one frame of <paramref name="delta"/> seconds.</summary>
    public void Step(float delta)
    {
        Engine.MakeCurrent();
        Engine.RunFrame(delta);
    }

    public void Step() => Step(DefaultDelta);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float delta = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-6f; t += delta) Step(delta);
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    /// <summary>The pointer goes down at <paramref name="screen"/> (pixels, origin bottom left) in the next frame, and up in the one after.</summary>
    public void Tap(Vector2 screen, float delta = 1f / 60f)
    {
        var input = Engine.Input;
        input.PointerPosition = screen;
        input.PointerMoved = true;
        input.PointerDown = true;
        input.PointerHeld = true;
        Step(delta);
        input.PointerHeld = false;
        input.PointerUp = true;
        Step(delta);
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Puts the pointer down in the next frame without releasing it (for drags).</summary>
    public void PointerPress(Vector2 screen)
    {
        var input = Engine.Input;
        input.PointerPosition = screen;
        input.PointerMoved = true;
        input.PointerDown = true;
        input.PointerHeld = true;
    }

    public void PointerMove(Vector2 screen)
    {
        Engine.Input.PointerPosition = screen;
        Engine.Input.PointerMoved = true;
    }

    public void PointerRelease(Vector2 screen)
    {
        var input = Engine.Input;
        input.PointerPosition = screen;
        input.PointerHeld = false;
        input.PointerUp = true;
    }

    public void Wheel(float notches) => Engine.Input.Wheel += notches;

    /// <summary>The key goes down in the next frame and is released after it.</summary>
    public void PressKey(Key key, float delta = 1f / 60f)
    {
        Engine.Input.PressKey(key);
        Step(delta);
        Engine.Input.ReleaseKey(key);
    }

    public void PressBack() => PressKey(Key.Escape);
}
