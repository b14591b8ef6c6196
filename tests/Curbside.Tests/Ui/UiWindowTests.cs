/*
 * Checks the UI against a real window and the X pointer. One test runs the game as a child process
 * and samples the screenshot it saves, one clicks a button in an in-process engine, and one
 * measures what the texture cache allocates. The two in-process tests open a raylib window before
 * anything that draws or uploads, and close it in a finally block. The click test alternates
 * between FakePointer, which sends an event to the X server, and Frames, which runs the engine
 * until that event shows in the button's state.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib;
using Curbside.Platform.Raylib.Ui;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Scenes;
using Curbside.Scenes.Demos;
using Curbside.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;
using Texture = Curbside.Platform.Rendering.Texture;

namespace Curbside.Tests.Ui;

/// <summary>The UI in a real window under X: the gallery's screenshot, and a click by the real pointer.</summary>
public class UiWindowTests
{
    /// <summary>
    /// The screenshot test samples fixed pixel positions, so a change to either size means
    /// measuring those positions again.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    [DisplayFact]
    public void DemoUi_Screenshot_ShowsTheWidgetsWithCrispText()
    {
        using var temp = new TempFolder();
        var shot = temp.File("ui.png");

        // The data directory is the temporary folder, which is why the log is read from there
        // below; the log and the picture both go when the folder is disposed.
        var run = GameProcess.Run(["--demo", UiGalleryDemo.Name, "--frames", "60", "--screenshot", shot, "--data-dir", temp.Path, "--size", $"{Width}x{Height}"]);

        // The exit code comes first because a failed run may leave no log or picture, and this
        // message carries the child's own output.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        var log = File.ReadAllText(temp.File("curbside.log"));
        Assert.True(log.Contains("UI fonts: ", StringComparison.Ordinal), "the UI renderer did not run or found no TrueType font (the desktop host draws the UI when its options carry Renderer = new RaylibUiRenderer(), composed after the 3D renderer):\n" + log);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);

        // The pixels live in native memory that the garbage collector does not manage, so the
        // finally block must release them even when an assertion throws.
        var image = LoadImage(shot);
        try
        {
            Assert.Equal((Width, Height), (image.Width, image.Height));

            // The title, 88 canvas units bold at a scale of 2/3, across the top middle.
            var (ink, edge) = InkAndEdge(image, 340, 28, 940, 100);
            // The rectangle is 600 by 72, or 43,200 pixels, so the title must fully light a little
            // over 9 percent of it.
            Assert.True(ink > 4000, $"too little title ink: {ink} pixels");
            // Blur turns fully lit pixels into part lit ones and lowers this share: 6000 ink with
            // 3000 edge gives 0.67 and passes, 4500 with 4500 gives 0.5 and fails. The check above
            // keeps the divisor above zero.
            var crisp = ink / (float)(ink + edge);
            Assert.True(crisp > 0.6f, $"the title is blurred: {crisp:F2} of its pixels are fully inked ({ink} inked, {edge} edge)");

            // The Play button's blue, the radial fill's gold, the GUI pass's dark box.
            AssertNear(new Color(64, 143, 250, 255), GetImageColor(image, 90, 236), "the Play button");
            AssertNear(new Color(255, 204, 64, 255), GetImageColor(image, 764, 410), "the radial fill");
            var box = GetImageColor(image, 1240, 22);
            Assert.True(box.R < 40 && box.G < 40 && box.B < 50, $"the GUI pass box is {box.R},{box.G},{box.B}");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Moves, presses and releases the pointer as three steps, each waited for in the engine before
    /// the next is sent, so a failure names the step that got lost.
    /// </summary>
    [DisplayFact]
    public void DemoUi_ButtonClickedWithTheRealPointer_RunsItsAction()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "Curbside UI click test");
        try
        {
            // InitWindow returns nothing, so whether a window really opened has to be asked
            // separately.
            Assert.True(IsWindowReady(), "no window");
            var log = Log.Capturing();
            using var engine = new Engine(new EngineOptions { Log = log, InputSource = new RaylibInput() });
            // Declared inside the try block, so the renderer and the engine are disposed before
            // the finally block closes the window they draw in.
            using var renderer = new RaylibUiRenderer();
            GameScenes.Register(engine.Scenes);
            engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            engine.Scenes.LoadScene(GameScenes.DemoSceneNumber(UiGalleryDemo.Name));
            // The condition is never true, so exactly three frames run before the scene's objects
            // are looked up and the button's bounds are read.
            Frames(engine, renderer, 3, () => false);

            var state = engine.Scenes.FindObjectOfType<GalleryState>()!;
            var play = engine.Scenes.Find(UiGalleryDemo.PlayButtonName)!;
            var button = play.GetComponent<Button>()!;
            var centre = play.GetComponent<RectTransform>()!.ScreenBounds.Center;
            var window = GetWindowPosition();
            var x = (int)(window.X + centre.X);
            // Canvas y grows upwards and screen y downwards, so the centre is flipped: 484 above
            // the bottom of a 720 pixel window is 236 below its top. The window's position then
            // turns it into a desktop coordinate.
            var y = (int)(window.Y + (GetScreenHeight() - centre.Y));

            using var pointer = FakePointer.Open();
            pointer.MoveTo(x, y);
            Assert.True(Frames(engine, renderer, 300, () => button.IsPointerInside), "the pointer never came over the button");
            pointer.Button(down: true);
            Assert.True(Frames(engine, renderer, 300, () => button.IsPointerDown), "the press never reached the button");
            pointer.Button(down: false);
            Assert.True(Frames(engine, renderer, 300, () => state.PlayClicks > 0), "the click never ran the button's action");

            // Five more frames give a repeated action time to show; the count must still be 1
            // after them.
            Frames(engine, renderer, 5, () => false);
            Assert.Equal(1, state.PlayClicks);
            Assert.True(log.Contains("UI gallery: Play clicked (1)"), "the action did not log its click");
        }
        finally
        {
            CloseWindow();
        }
    }

    [DisplayFact]
    public void UiTextures_FirstShownAndReleased_AllocateNothing()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "Curbside UI texture test");
        try
        {
            Assert.True(IsWindowReady(), "no window");
            using var cache = new UiTextureCache();

            // The first upload and drop bind the native calls; what follows is a menu idling or a list
            // scrolling: a house advert's next icon, a level's map coming into view, a map let go.
            var first = new Texture(8, 8, "first");
            cache.Get(first);
            first.Release();
            cache.DropReleased();
            // Created before the measurement, with ToArray forcing the lazy query, so that the
            // textures and the id array are not counted.
            var icons = Enumerable.Range(0, 20).Select(i => new Texture(16, 16, $"icon {i}")).ToArray();
            var ids = new uint[icons.Length];

            // The counter covers this thread only. Nothing between the two readings may allocate,
            // so keep lambdas, string formatting and assertions out of the loops.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < icons.Length; i++)
            {
                ids[i] = cache.Get(icons[i]);
            }

            for (var i = 0; i < 10; i++)
            {
                icons[i].Release();
            }

            cache.DropReleased();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // OpenGL uses 0 for no texture, so a zero here would mean an upload that failed.
            Assert.DoesNotContain(0u, ids);
            // The first texture was dropped before the measurement and icons 0 to 9 inside it,
            // which leaves icons 10 to 19.
            Assert.Equal(10, cache.Count);
            Assert.False(cache.Holds(icons[0]));
            Assert.True(cache.Holds(icons[19]));
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>Runs frames (update, draw, end) until the condition holds; false if it did not within <paramref name="limit"/>.</summary>
    private static bool Frames(Engine engine, RaylibUiRenderer renderer, int limit, Func<bool> done)
    {
        for (var i = 0; i < limit; i++)
        {
            // Tested before each frame and once more after the loop, so the effect of the last
            // allowed frame still counts. With a limit of 300, at most 300 frames run.
            if (done())
            {
                return true;
            }

            engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            // The step is a fixed sixtieth of a second, whatever time the frame really took.
            engine.Update(1.0 / 60.0);
            BeginDrawing();
            ClearBackground(Color.Black);
            renderer.Draw(engine, GetScreenWidth(), GetScreenHeight());
            // Raylib polls the window's events here, so pointer input that arrives now is seen by
            // the next Update.
            EndDrawing();
            engine.EndFrame();
        }

        return done();
    }

    /// <summary>Pixels in the rectangle that are fully lit (ink) and part lit (anti-aliased or blurred edges).</summary>
    private static (int Ink, int Edge) InkAndEdge(Image image, int x0, int y0, int x1, int y1)
    {
        var ink = 0;
        var edge = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = GetImageColor(image, x, y);
                // The weights add up to 1, so white gives 1 and black 0. A grey of 210 gives 0.82
                // and counts as ink, one of 128 gives 0.50 and counts as edge, and one of 60 gives
                // 0.24 and is ignored.
                var l = ((0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B)) / 255f;
                if (l > 0.8f)
                {
                    ink++;
                }
                else if (l > 0.3f)
                {
                    edge++;
                }
            }
        }

        return (ink, edge);
    }

    /// <summary>
    /// Adds up the differences of the three colour channels and ignores alpha. Being 14 off in each
    /// gives 42 and passes; 15 off in each gives 45 and fails.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string what)
    {
        var d = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(d < 45, $"{what}: expected about {expected.R},{expected.G},{expected.B}, found {actual.R},{actual.G},{actual.B}");
    }

    /// <summary>The X server's pointer, moved and pressed through the XTest extension (as a user would).</summary>
    private sealed class FakePointer : IDisposable
    {
        private const string X11 = "libX11.so.6";
        private const string XTest = "libXtst.so.6";
        /// <summary>
        /// A connection to the X server separate from the window's own, opened by Open and closed
        /// by Dispose.
        /// </summary>
        private readonly IntPtr _display;

        private FakePointer(IntPtr display) => _display = display;

        public static FakePointer Open()
        {
            // A null name makes Xlib use the DISPLAY environment variable; a null result means
            // that no connection was made.
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.True(display != IntPtr.Zero, "cannot open the X display for XTest");
            return new FakePointer(display);
        }

        public void MoveTo(int x, int y)
        {
            // Screen -1 means the one the pointer is on, and x and y are absolute positions on it,
            // not offsets from the window.
            _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
            // Xlib buffers requests, so without this the event could stay unsent while the test
            // runs its frames. XSync flushes the buffer and waits for the server to process it; 0
            // keeps queued events.
            _ = XSync(_display, 0);
        }

        public void Button(bool down)
        {
            // Button 1 is the left one; the third argument is 1 for a press and 0 for a release.
            _ = XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
            _ = XSync(_display, 0);
        }

        public void Dispose() => _ = XCloseDisplay(_display);

        [DllImport(X11)]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport(X11)]
        private static extern int XSync(IntPtr display, int discard);

        [DllImport(X11)]
        private static extern int XCloseDisplay(IntPtr display);

        /// <summary>
        /// The delay is an unsigned long in C, which is pointer-sized on Linux, hence nuint.
        /// </summary>
        [DllImport(XTest)]
        private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

        [DllImport(XTest)]
        private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    }
}
