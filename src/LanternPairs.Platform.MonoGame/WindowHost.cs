using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using LanternPairs.Platform.Audio;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LanternPairs.Platform.MonoGame;

/// <summary>How the window opens; whatever is not given comes from "window.json" or the defaults.</summary>
public sealed record WindowOptions
{
    public required AppIdentity Identity { get; init; }
    public required string DataFolder { get; init; }
    public required string FirstScene { get; init; }
    public required string Title { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public bool? Fullscreen { get; init; }
    public string? FrameStatsPath { get; init; }

    /// <summary>What is saved when the display goes away under the window; the game then ends with 0.</summary>
    public Action? DisplayLost { get; init; }
}

/// <summary>
/// The game's window: one MonoGame game whose update fills the engine's input and runs the
/// first half of the engine's frame, and whose draw draws the frame's draw list and runs the
/// second half. Nothing is drawn when nothing changed, and the loop sleeps while the game is
/// still (see <see cref="IdlePolicy"/>).
/// </summary>
public sealed class WindowHost : Game, IBackend
{
    readonly Engine _engine;
    readonly WindowOptions _options;
    readonly GraphicsDeviceManager _graphics;
    readonly PointerFeed _pointer = new();
    readonly KeyFeed _keys = new();
    readonly List<DrawCommand> _commands = new(1024);
    readonly FrameStatsRecorder? _stats;
    readonly AutomationWriter? _automation;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly string _windowFile;

    WindowState _state;
    Renderer? _renderer;
    SoftwarePresenter? _presenter;
    X11WindowSize? _x11;
    // SDL's last report of the window and the drawable, and what the X server said the window is.
    (int W, int H, int DW, int DH) _sdlSize;
    (int W, int H)? _realSize;
    Rectangle? _presentRegion;
    bool _fullPresent = true;
    IAudioDevice? _audio;
    bool _sdl;
    bool _firstFrame = true;
    bool _drewOnce;
    ulong _lastFingerprint;
    string? _lastScene;
    double _lastUpdate;
    double _updateMs;
    double _lastDrawStart = double.NegativeInfinity;
    double _drawStart;
    long _frame;
    float _refreshRate = 60f;
    // The sleep chosen before this frame, which the game clock counts whole.
    int _restedMs;
    int _windowW = 1, _windowH = 1, _drawableW = 1, _drawableH = 1;
    bool _applyingSize;
    long _settledPictures;
    double _startupDrawUntil;
    volatile bool _exitAsked;
    volatile bool _comeForwardAsked;

    public WindowHost(Engine engine, WindowOptions options)
    {
        _engine = engine;
        _options = options;
        _windowFile = Path.Combine(options.DataFolder, WindowState.FileName);
        _state = WindowState.Load(_windowFile, engine.Log);
        if (options.Size is (int w, int h))
            _state = _state with { Width = Math.Max(w, WindowState.MinWidth), Height = Math.Max(h, WindowState.MinHeight) };
        if (options.Fullscreen is bool f) _state = _state with { Fullscreen = f };

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _state.Width,
            PreferredBackBufferHeight = _state.Height,
            SynchronizeWithVerticalRetrace = true,
            // Nothing is depth-tested; with software GL a depth buffer is megabytes of memory.
            PreferredDepthStencilFormat = DepthFormat.None,
            // F11 gives a borderless window over the whole display, never a video mode change.
            HardwareModeSwitch = false,
            IsFullScreen = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Every frame copies the whole kept picture (or its changed part) over the back buffer, so
        // the clear MonoGame would otherwise do on each switch back to it is wasted work.
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        // The loop decides for itself when to sleep; an unfocused window must still wake for its timers.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.KeyDown += (_, e) => _keys.Enqueue(new KeyEvent(KeyMap.Map(e.Key), true));
        Window.KeyUp += (_, e) => _keys.Enqueue(new KeyEvent(KeyMap.Map(e.Key), false));
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        Exiting += (_, _) => OnExiting();

        // SDL is running by now. Watching from here on also catches the window's first resize
        // and expose events, after which the first frames must be drawn again.
        try
        {
            SdlEventWatch.Install();
            _sdl = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without our own SDL calls the game still runs; it only polls instead of sleeping.
            engine.Log.Write($"SDL extras not available ({e.Message}); the window polls its input.");
        }

        if (options.FrameStatsPath != null)
            _stats = new FrameStatsRecorder(Environment.GetEnvironmentVariable(options.Identity.FrameDamageVariable) == "1");
        _automation = AutomationWriter.FromEnvironment(options.Identity, engine.Log);
        engine.Backend = this;
    }

    // ---- start -------------------------------------------------------------------------------

    protected override void Initialize()
    {
        base.Initialize();
        if (_sdl)
        {
            Sdl.SDL_SetWindowMinimumSize(Window.Handle, WindowState.MinWidth, WindowState.MinHeight);
            if (Sdl.SDL_GetWindowDisplayMode(Window.Handle, out var mode) == 0 && mode.RefreshRate > 0) _refreshRate = mode.RefreshRate;
        }

        var placed = _state.FitTo(Displays());
        if (placed.X is int x && placed.Y is int y) Window.Position = new Point(x, y);
        if (placed.Width != _state.Width || placed.Height != _state.Height) ResizeWindow(placed.Width, placed.Height);
        _state = placed;
        if (_state.Fullscreen) SetFullscreen(true);
        SetIcon();

        _audio = MonoGameAudioDevice.Create(_engine.Log);
        _engine.SetService(_audio);
        _engine.SetService<IPictureDecoder>(new FittingPictureDecoder());
        _engine.SetService<Device.IClipboard>(new SdlClipboard());
        _renderer = new Renderer(GraphicsDevice, _engine) { DescribesFrames = _stats?.DescribesFrames == true };
        if (_sdl)
        {
            _presenter = SoftwarePresenter.TryCreate(Window.Handle, _options.Identity, _engine.Log);
            _x11 = X11WindowSize.TryCreate(Window.Handle, _engine.Log);
        }
        // Once the window has its X connection, so the handler replaces Xlib's own.
        if (_options.DisplayLost is { } lost) DisplayLoss.Install(lost, _engine.Log);
        _lastUpdate = _clock.Elapsed.TotalSeconds;
    }

    List<(int X, int Y, int W, int H)> Displays()
    {
        var list = new List<(int, int, int, int)>();
        if (!_sdl) return list;
        int n = Sdl.SDL_GetNumVideoDisplays();
        for (int i = 0; i < n; i++)
            if (Sdl.SDL_GetDisplayUsableBounds(i, out var r) == 0) list.Add((r.X, r.Y, r.W, r.H));
        return list;
    }

    /// <summary>The icon from the packed resources, handed to SDL (MonoGame has no call for it).</summary>
    void SetIcon()
    {
        if (!_sdl) return;
        string? file = null;
        // No larger than 128: on X11 the icon goes out as one property of width x height + 2 words,
        // and 256 x 256 is past the largest request an X server takes, so the window kept none.
        foreach (var size in new[] { 128, 64, 48, 32 })
        {
            file = _engine.Resources.ResolveFile($"UI/Icon/icon_{size}", [".png"]);
            if (file != null) break;
        }
        if (file == null) return;
        try
        {
            // Decoded straight to bytes: a GL texture read back would cost an upload and a copy.
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var pin = GCHandle.Alloc(image.Data, GCHandleType.Pinned);
            try
            {
                var surface = Sdl.SDL_CreateRGBSurfaceWithFormatFrom(pin.AddrOfPinnedObject(), image.Width, image.Height, 32, image.Width * 4, Sdl.SDL_PIXELFORMAT_ABGR8888);
                if (surface == IntPtr.Zero) return;
                Sdl.SDL_SetWindowIcon(Window.Handle, surface); // SDL copies the pixels
                Sdl.SDL_FreeSurface(surface);
            }
            finally
            {
                pin.Free();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a damaged picture as a plain exception; the window keeps its default icon.
            _engine.Log.Warn($"Window icon not set: {e.Message}");
        }
    }

    // ---- the frame ---------------------------------------------------------------------------

    protected override void Update(GameTime gameTime)
    {
        double start = _clock.Elapsed.TotalSeconds;
        float delta = (float)(start - _lastUpdate);
        _lastUpdate = start;

        bool windowChanged = false;
        if (_sdl) SdlEventWatch.Drain(_pointer, out windowChanged, out _);
        bool screenChanged = SyncSize(windowChanged);
        var input = _engine.Input;
        bool pointerInput = _pointer.ApplyTo(input, ToScreen);
        if (!IsActive) PointerFeed.ReleaseIfHeld(input);
        input.WindowFocused = IsActive;
        bool keyInput = ApplyKeys(input);

        if (_comeForwardAsked && _sdl)
        {
            _comeForwardAsked = false;
            Sdl.SDL_RestoreWindow(Window.Handle);
            Sdl.SDL_RaiseWindow(Window.Handle);
        }

        if (_firstFrame)
        {
            _startupDrawUntil = start + 1.5;
            _engine.LoadSceneNow(_options.FirstScene);
        }
        _engine.BeginFrame(_firstFrame ? 0f : delta, _restedMs / 1000f);
        _restedMs = 0;
        if (_engine.QuitRequested || _exitAsked)
        {
            _engine.EndFrame();
            Exit();
            return;
        }

        _commands.Clear();
        DrawListBuilder.Build(_engine, _commands);
        ulong fingerprint = DrawListBuilder.Fingerprint(_commands, DrawListBuilder.ClearColor(_engine));
        bool pictureChanged = fingerprint != _lastFingerprint;
        _lastFingerprint = fingerprint;
        string? scene = _engine.CurrentScene?.Name;
        bool sceneChanged = scene != _lastScene;
        _lastScene = scene;
        if (sceneChanged) _renderer?.NewScene();

        bool inputArrived = pointerInput || keyInput;
        if (_automation != null && (pictureChanged || inputArrived || screenChanged || sceneChanged)) _automation.MarkChanged();

        // A picture made again at its drawn size on a worker is shown by the frame after it is made.
        double pictureWork = _renderer?.SecondsToPictureWork ?? double.PositiveInfinity;
        var decision = IdlePolicy.Decide(new FrameFacts(
            // The window system may still be mapping and sizing the window in the first moments,
            // and a frame drawn then can be thrown away: keep drawing for a short while.
            FirstFrame: _firstFrame || !_drewOnce || start < _startupDrawUntil,
            InputArrived: inputArrived,
            WindowChanged: windowChanged || screenChanged,
            PictureChanged: pictureChanged || pictureWork <= 0.0,
            WaitingForFrameEnd: _engine.IsWaitingForFrameEnd,
            EventsPending: _pointer.HasPending || _keys.HasPending || !_sdl,
            SecondsToTimedWake: IdlePolicy.RealSecondsUntil(_engine.NextTimedWake, _engine.Clock.Time, _engine.Clock.TimeScale),
            SecondsToAutomationFlush: _automation?.SecondsToFlush(start) ?? double.PositiveInfinity,
            SecondsToRealWake: Math.Min(_engine.SecondsToRealWake, pictureWork)));
        // A window that was exposed, resized or is still being mapped shows the whole frame.
        _fullPresent = _firstFrame || !_drewOnce || start < _startupDrawUntil || windowChanged || screenChanged;
        _firstFrame = false;
        _updateMs = (_clock.Elapsed.TotalSeconds - start) * 1000.0;

        if (decision.Draw) return; // Draw finishes the frame

        SuppressDraw();
        _engine.EndFrame();
        FinishFrame(null);
        if (decision.SleepMs > 0) SettleMemory();
        if (decision.SleepMs > 0 && _sdl)
        {
            _ = Sdl.SDL_WaitEventTimeout(IntPtr.Zero, decision.SleepMs);
            _restedMs = decision.SleepMs;
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        double start = _clock.Elapsed.TotalSeconds;
        // The back buffer is kept only while the X server's window has the drawable's size; while
        // it differs (a fullscreen request no window manager carried out) frames go out whole.
        KeepBackBufferSize();
        bool kept = _presenter != null && _presenter.ReadyFor(_drawableW, _drawableH);
        _presentRegion = _renderer!.Draw(_commands, DrawListBuilder.ClearColor(_engine), _drawableW, _drawableH, backBufferKept: kept, regionPresent: kept && !_fullPresent);
        base.Draw(gameTime);
        _engine.EndFrame();
        _drawStart = start;
    }

    protected override void EndDraw()
    {
        double presentStart = _clock.Elapsed.TotalSeconds;
        if (_presenter != null && _presentRegion is Rectangle region)
        {
            // In doubt about the window (its size changed under the copy), the whole frame goes.
            if (region.Width > 0 && region.Height > 0 && !PresentRegion(region))
            {
                _renderer!.CopyWhole(_drawableW, _drawableH);
                base.EndDraw();
            }
        }
        else base.EndDraw();
        double start = _drawStart;
        FinishFrame((presentStart - start) * 1000.0);
        // Presenting is part of the frame's cost: with software GL it is where the pixels are made.
        _stats?.AddPresent((_clock.Elapsed.TotalSeconds - presentStart) * 1000.0);
        if (_stats is { DescribesFrames: true })
        {
            var (drawn, pixels, changes) = _renderer!.DescribeLastFrame(_drawableW, _drawableH);
            _stats.AddDamage(drawn, pixels, changes);
        }
        if (!_drewOnce)
        {
            _drewOnce = true;
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _engine.Log.Write($"First frame drawn {sinceStart.TotalMilliseconds:0} ms after start.");
        }

        // Where the driver does not wait for the display (software GL, some compositors), keep
        // animations at display rate instead of spinning a core. Input still wakes the wait.
        double period = 1.0 / Math.Clamp(_refreshRate, 30f, 240f);
        double since = start - _lastDrawStart;
        _lastDrawStart = start;
        double spare = period - since;
        if (_sdl && spare > 0.002 && !_pointer.HasPending && !_keys.HasPending) _ = Sdl.SDL_WaitEventTimeout(IntPtr.Zero, (int)(spare * 1000.0));
    }

    /// <summary>Shows the region, or its parts where the renderer drew it in parts; false when any part could not be shown.</summary>
    bool PresentRegion(Rectangle region)
    {
        if (_renderer!.PresentParts is not { } parts) return _presenter!.Present(region, _drawableW, _drawableH);
        foreach (var part in parts)
            if (part.Width > 0 && part.Height > 0 && !_presenter!.Present(part, _drawableW, _drawableH)) return false;
        return true;
    }

    /// <summary>
    /// Once the pictures have changed (a scene's uploaded, another's no longer drawn) and the
    /// picture stands still: frees the pictures this scene does not draw and compacts memory.
    /// </summary>
    void SettleMemory()
    {
        if (_renderer == null || _renderer.PictureChanges == _settledPictures) return;
        _renderer.ReleaseUnusedPictures();
        NativeHeap.Compact();
        _settledPictures = _renderer.PictureChanges;
    }

    void FinishFrame(double? drawMs)
    {
        _frame++;
        _stats?.Add(_frame, _updateMs, drawMs);
        _automation?.Update(_engine, _clock.Elapsed.TotalSeconds, _frame, AddHostFields);
    }

    void AddHostFields(JsonObject root)
    {
        root["pointer"] = new JsonObject { ["presses"] = _pointer.Presses };
        root["fullscreen"] = _graphics.IsFullScreen;
    }

    // ---- input -------------------------------------------------------------------------------

    /// <summary>Window coordinates (points, origin top left) to screen pixels (origin bottom left).</summary>
    System.Numerics.Vector2 ToScreen(float x, float y)
    {
        float sx = _drawableW / (float)Math.Max(1, _windowW);
        float sy = _drawableH / (float)Math.Max(1, _windowH);
        return new System.Numerics.Vector2(x * sx, _drawableH - y * sy);
    }

    bool ApplyKeys(InputState input)
    {
        if (!_keys.ApplyTo(input)) return false;
        if (input.IsKeyDown(Key.F11)) SetFullscreen(!_graphics.IsFullScreen);
        return true;
    }

    // ---- window size -------------------------------------------------------------------------

    /// <summary>
    /// Follows the window's size: the drawable (pixels) for drawing and the engine, the window
    /// (points) for the pointer. On X11 the server's size wins where SDL reports another
    /// (see <see cref="X11WindowSize"/>).
    /// </summary>
    bool SyncSize(bool windowEvent)
    {
        int ww, wh, dw, dh;
        if (_sdl)
        {
            Sdl.SDL_GetWindowSize(Window.Handle, out ww, out wh);
            Sdl.SDL_GL_GetDrawableSize(Window.Handle, out dw, out dh);
        }
        else
        {
            ww = dw = Window.ClientBounds.Width;
            wh = dh = Window.ClientBounds.Height;
        }
        if (ww <= 0 || wh <= 0 || dw <= 0 || dh <= 0) return false; // minimized
        if (_x11 != null && ww == dw && wh == dh)
        {
            // One round trip when something happened to the window, and each frame while the two
            // disagree, until a window manager that was slow to carry a request out has done so.
            bool sdlChanged = (ww, wh, dw, dh) != _sdlSize;
            _sdlSize = (ww, wh, dw, dh);
            if (sdlChanged || windowEvent || _realSize == null || _realSize != (ww, wh)) _realSize = _x11.Read();
            if (_realSize is (int rw, int rh))
            {
                ww = dw = rw;
                wh = dh = rh;
            }
        }
        bool changed = ww != _windowW || wh != _windowH || dw != _drawableW || dh != _drawableH;
        _windowW = ww; _windowH = wh; _drawableW = dw; _drawableH = dh;
        KeepBackBufferSize();
        _engine.Screen.SetSize(dw, dh);
        return changed;
    }

    /// <summary>
    /// The back buffer's size as the device knows it, from which the viewport and the clips are
    /// placed: the drawable's. Checked before every drawn frame, as a switch to fullscreen sets the
    /// toolkit's own size there, which the window may never take (see <see cref="X11WindowSize"/>).
    /// </summary>
    void KeepBackBufferSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != _drawableW || pp.BackBufferHeight != _drawableH)
        {
            pp.BackBufferWidth = _drawableW;
            pp.BackBufferHeight = _drawableH;
        }
    }

    void OnClientSizeChanged()
    {
        if (_applyingSize || _graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        // A window manager that ignores the minimum size gets the window back to it.
        if (b.Width > 0 && b.Height > 0 && (b.Width < WindowState.MinWidth || b.Height < WindowState.MinHeight))
            ResizeWindow(Math.Max(b.Width, WindowState.MinWidth), Math.Max(b.Height, WindowState.MinHeight));
    }

    void ResizeWindow(int width, int height)
    {
        _applyingSize = true;
        try
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _applyingSize = false;
        }
    }

    void SetFullscreen(bool on)
    {
        if (on == _graphics.IsFullScreen) return;
        _applyingSize = true;
        try
        {
            if (on)
            {
                RememberWindowed();
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
                _graphics.ApplyChanges();
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _state.Width;
                _graphics.PreferredBackBufferHeight = _state.Height;
                _graphics.ApplyChanges();
                if (_state.X is int x && _state.Y is int y) Window.Position = new Point(x, y);
            }
        }
        finally
        {
            _applyingSize = false;
        }
    }

    /// <summary>
    /// Notes the windowed size and place, which is what the next run opens with. The place is
    /// the frame's, title bar included: a window manager puts the frame where the window is
    /// asked to go, so a saved drawing area would open a title bar lower at every start.
    /// </summary>
    void RememberWindowed()
    {
        if (_graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        var p = Window.Position;
        int left = 0, top = 0;
        if (_sdl && Sdl.SDL_GetWindowBordersSize(Window.Handle, out int t, out int l, out _, out _) == 0)
        {
            left = Math.Max(0, l);
            top = Math.Max(0, t);
        }
        if (b.Width > 0 && b.Height > 0)
            _state = _state with { Width = Math.Max(b.Width, WindowState.MinWidth), Height = Math.Max(b.Height, WindowState.MinHeight), X = p.X - left, Y = p.Y - top };
    }

    // ---- end ---------------------------------------------------------------------------------

    public void Draw(Engine engine)
    {
        // The engine's own frame never draws through here: this host draws in its Draw override.
    }

    public void Quit() => Exit();

    /// <summary>Asks the window to close at its next frame; safe from any thread (a signal handler).</summary>
    public void RequestExit()
    {
        _exitAsked = true;
        if (_sdl) Sdl.WakeLoop();
    }

    /// <summary>Asks the window to come to the front at its next frame (a second start of the game); safe from any thread.</summary>
    public void RequestComeForward()
    {
        _comeForwardAsked = true;
        if (_sdl) Sdl.WakeLoop();
    }

    void OnExiting()
    {
        RememberWindowed();
        _state = _state with { Fullscreen = _graphics.IsFullScreen };
        _state.Save(_windowFile, _engine.Log);
        if (_stats != null && _options.FrameStatsPath != null)
        {
            try
            {
                _stats.Write(_options.FrameStatsPath);
                _engine.Log.Write($"Frame stats: {_stats.Count} frames written to {_options.FrameStatsPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Warn($"Frame stats not written: {e.Message}");
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (_sdl) SdlEventWatch.Uninstall();
            _renderer?.Dispose();
            (_audio as IDisposable)?.Dispose();
        }
        base.Dispose(disposing);
    }
}
