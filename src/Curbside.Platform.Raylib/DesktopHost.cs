using System.Globalization;
using Curbside.Platform.Audio;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib.Audio;
using Curbside.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Platform.Raylib;

/// <summary>
/// Runs the engine in a native window: opens it, loads the start scene and runs the frame until the
/// window is closed, the game quits or the frame limit is reached.
/// <para>raylib's own log goes into the host's log (<see cref="RaylibLog"/>). A window that cannot be made
/// ends the run with exit code 1 and one line on standard error, "Curbside needs a display: reason", whether
/// the display check finds it first or raylib reports it while opening the window.</para>
/// <para>Each frame: host keys (F11 fullscreen, F12 screenshot), the window's size and state into
/// <see cref="Engine.Screen"/> (a changed <see cref="Screen.TargetFrameRate"/> is applied), <see cref="Engine.Update"/> with the real
/// frame time, then drawing (background, renderer, GUI pass, a due screenshot), then
/// <see cref="Engine.EndFrame"/>. Exceptions thrown by behaviours are logged by the engine and the game
/// goes on; anything escaping the host itself is logged and ends the run with exit code 1.</para>
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The frame time handed to the first frame, before raylib has measured one.</summary>
    public const double FirstFrameSeconds = 1.0 / 60.0;

    /// <summary>How the one line on standard error starts when no window can be made.</summary>
    public const string NoDisplayPrefix = "Curbside needs a display: ";

    /// <summary>The first line raylib 5.5 logs once the window and its OpenGL context exist.</summary>
    private const string DeviceReadyLine = "DISPLAY: Device initialized successfully";

    private const string GlfwErrorMark = "Description: ";

    private readonly DesktopHostOptions _options;
    private readonly Log _log;
    private readonly HashSet<string> _reportedRenderErrors = new(StringComparer.Ordinal);

    public DesktopHost(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.Width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.Height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.TargetFps);
        if (options.FrameLimit is int limit)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        }

        if (options.ScreenshotPath is not null && options.FrameLimit is null)
        {
            throw new ArgumentException("A screenshot of the last frame needs a frame limit.", nameof(options));
        }

        _options = options;
        _log = options.Log;
    }

    /// <summary>The folder F12 saves screenshots into.</summary>
    public string ScreenshotFolder => Path.Combine(_options.Application.PersistentDataPath, "screenshots");

    /// <summary>
    /// Runs the game; returns the process exit code: 0 after a normal end, 1 when there is no display
    /// (one line on standard error), when set-up failed, or when the requested screenshot was not saved.
    /// </summary>
    public int Run()
    {
        // Held until the window has its own connection, so the X server cannot reset in between.
        using (var display = DisplayCheck.Connect(out var problem))
        {
            if (problem is not null)
            {
                ReportNoDisplay(problem);
                return 1;
            }

            using var raylibLog = RaylibLog.Attach(_log);
            SetConfigFlags((_options.Resizable ? ConfigFlags.ResizableWindow : 0) | (_options.Multisampling ? ConfigFlags.Msaa4xHint : 0));
            OpenWindow();
            display?.Dispose();
            if (!IsWindowReady())
            {
                ReportNoDisplay("the window could not be opened");
                return 1;
            }

            return RunWindow();
        }
    }

    /// <summary>The line a run ends with in the log.</summary>
    public static string ExitLine(int exitCode) => $"Curbside exits (code {exitCode})";

    /// <summary>
    /// raylib 5.5's <c>InitWindow</c> ignores a failed platform start and goes on into OpenGL calls that
    /// crash the process: a failed <c>glfwInit</c> (no display) leaves it calling null GL functions in
    /// <c>rlglInit</c>, a failed <c>glfwCreateWindow</c> (no GLX, no OpenGL 3.3) leaves it reading the null
    /// window in <c>GetCurrentMonitor</c>. Both report through raylib's log first, at warning level, before the
    /// line that says the device is ready: that report ends the run here, from inside the raylib call,
    /// with the reason GLFW gave, and nothing returns into raylib.
    /// </summary>
    private void OpenWindow()
    {
        _ = NativeCalls.BindAhead();
        var deviceReady = false;
        RaylibLog.Quietly(
            () => InitWindow(_options.Width, _options.Height, _options.Title),
            (level, line) =>
            {
                if (line.StartsWith(DeviceReadyLine, StringComparison.Ordinal))
                {
                    deviceReady = true;
                }
                else if (!deviceReady && level >= TraceLogLevel.Warning && IsWindowFailure(line))
                {
                    var mark = line.IndexOf(GlfwErrorMark, StringComparison.Ordinal);
                    ReportNoDisplay($"the window could not be opened ({(mark >= 0 ? line[(mark + GlfwErrorMark.Length)..] : line)})");
                    _log.Info(ExitLine(1));
                    Environment.Exit(1);
                }
            });
    }

    /// <summary>
    /// Whether a line raylib logs while opening the window means the window will not exist: a GLFW error
    /// other than "feature unavailable" or "unimplemented" (65548, 65549: a platform that cannot, say, place
    /// a window, which is harmless), or raylib's own "Failed to initialize".
    /// </summary>
    internal static bool IsWindowFailure(string line)
    {
        if (line.Contains("Failed to initialize", StringComparison.Ordinal))
        {
            return true;
        }

        const string glfwError = "GLFW: Error: ";
        var at = line.IndexOf(glfwError, StringComparison.Ordinal);
        if (at < 0)
        {
            return false;
        }

        var code = line.AsSpan(at + glfwError.Length);
        var end = code.IndexOf(' ');
        return !(end > 0 && int.TryParse(code[..end], out var number) && number is 65548 or 65549);
    }

    private void ReportNoDisplay(string reason)
    {
        Console.Error.WriteLine(NoDisplayPrefix + reason);
        _log.Debug(NoDisplayPrefix + reason);
    }

    private int RunWindow()
    {
        try
        {
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(_options.TargetFps);
            if (_options.Fullscreen)
            {
                ToggleBorderlessWindowed();
            }

            return RunEngine();
        }
        finally
        {
            // GPU resources go while the GL context still exists.
            (_options.Renderer as IDisposable)?.Dispose();
            CloseWindow();
        }
    }

    private int RunEngine()
    {
        Engine engine;
        try
        {
            engine = new Engine(new EngineOptions
            {
                Log = _log,
                Settings = _options.Settings,
                Application = _options.Application,
                InputSource = new RaylibInput(),
                RethrowExceptions = false,
                Content = _options.Content,
            });
        }
        catch (Exception e)
        {
            LogFailure("starting the engine", e);
            return 1;
        }

        // Disposing the engine writes any settings still pending.
        using (engine)
        using (var audio = new RaylibAudioOutput(_log))
        {
            // With no sound device the output says so once and the game runs silent.
            AudioSystem.Of(engine).Output = audio;
            engine.Screen.TargetFrameRate = _options.TargetFps;
            SyncScreen(engine);
            try
            {
                _options.Setup?.Invoke(engine);
                engine.Scenes.LoadNow(_options.StartScene);
            }
            catch (Exception e)
            {
                LogFailure($"loading scene {_options.StartScene}", e);
                return 1;
            }

            try
            {
                return Loop(engine);
            }
            catch (Exception e)
            {
                LogFailure("running the frame", e);
                return 1;
            }
        }
    }

    private int Loop(Engine engine)
    {
        var sky = new Color(_options.SkyColor.R, _options.SkyColor.G, _options.SkyColor.B, (byte)255);
        var limit = _options.FrameLimit;
        var screenshotSaved = false;
        var screenshotKey = new ScreenshotKey();
        var userShot = false;
        // The window started at the option's rate; a different one set since (by the game's setup too) applies now.
        var fps = _options.TargetFps;
        for (var frame = 0; limit is null || frame < limit; frame++)
        {
            if (WindowShouldClose() || engine.Application.QuitRequested)
            {
                break;
            }

            if (IsKeyPressed(KeyboardKey.F11))
            {
                ToggleBorderlessWindowed();
            }

            SyncScreen(engine);
            if (engine.Screen.TargetFrameRate != fps && engine.Screen.TargetFrameRate >= 0)
            {
                fps = engine.Screen.TargetFrameRate;
                SetTargetFPS(fps);
            }

            engine.Update(frame == 0 ? FirstFrameSeconds : GetFrameTime());

            BeginDrawing();
            ClearBackground(sky);
            // The renderer draws the 3D world, the canvases and the GUI pass (OnGUI), in that order.
            DrawScene(engine);
            if (userShot)
            {
                var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
                SaveScreenshot(Path.Combine(ScreenshotFolder, $"curbside-{stamp}.png"));
            }

            if (engine.Screen.TakeScreenshotRequest() is { } asked)
            {
                SaveScreenshot(asked);
            }

            if (_options.ScreenshotPath is { } path && frame == limit - 1)
            {
                screenshotSaved = SaveScreenshot(path);
            }

            // F12 is read in EndDrawing's poll and saved in the next frame, once the scene is drawn again.
            screenshotKey.BeforeEndDrawing();
            EndDrawing();
            userShot = screenshotKey.AfterEndDrawing();
            engine.EndFrame();
        }

        if (_options.ScreenshotPath is { } wanted && !screenshotSaved)
        {
            _log.Error($"The screenshot {wanted} was not saved (the run ended before its last frame or the file could not be written).");
            return 1;
        }

        return 0;
    }

    /// <summary>Keeps the engine's idea of the window current (size after a resize, fullscreen after F11).</summary>
    private static void SyncScreen(Engine engine)
    {
        engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        engine.Screen.FullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
    }

    private void DrawScene(Engine engine)
    {
        if (_options.Renderer is not { } renderer)
        {
            return;
        }

        try
        {
            renderer.Draw(engine, engine.Screen.Width, engine.Screen.Height);
        }
        catch (Exception e)
        {
            // A renderer fault repeats every frame: log each distinct one once and keep the game running.
            var key = $"{e.GetType().FullName}: {e.Message}";
            if (_reportedRenderErrors.Add(key))
            {
                _log.Error($"Exception in the renderer: {key}{Environment.NewLine}{e.StackTrace}");
            }
        }
    }

    /// <summary>Saves what has been drawn so far this frame; call before EndDrawing.</summary>
    private bool SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Cannot save the screenshot {path}: {e.Message}");
            return false;
        }

        // Shapes still in the batch are not on screen yet; after EndDrawing the back buffer is undefined.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, full))
            {
                _log.Error($"Cannot save the screenshot {full} (unsupported file type or unwritable file).");
                return false;
            }
        }
        finally
        {
            UnloadImage(image);
        }

        _log.Info($"Saved screenshot {full}");
        return true;
    }

    private void LogFailure(string what, Exception e) =>
        _log.Error($"Curbside stopped while {what}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
}
