using System.Diagnostics;
using System.Runtime.InteropServices;
using Curbside.Tests.Support;

namespace Curbside.Tests.Hosting;

/// <summary>
/// F12 in the running game, pressed through the X server's XTest extension as a keyboard would: one press
/// leaves one PNG in the data folder's screenshots and nothing in the working directory (raylib's own F12
/// capture, compiled into the library, would add screenshot000.png there).
/// </summary>
public class ScreenshotKeyTests
{
    /// <summary>A safety net against a hung child, far above any normal run; not a measure of speed.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    [XvfbFact]
    public void F12_OnePress_OneFileInTheDataFolder_NothingInTheWorkingDirectory()
    {
        using var server = new PrivateXServer();
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");
        var work = Directory.CreateDirectory(Path.Combine(temp.Path, "work")).FullName;

        // Four seconds of frames: time enough to see the window start and the press arrive.
        using var game = StartGame(work, server.Display, "--frames", "240", "--no-ads", "--data-dir", data);
        var output = new List<string>();
        Assert.True(ReadUntil(game, output, "Curbside started"), "the game did not start:\n" + string.Join('\n', output));

        // Held down until the shot is saved, as a finger holds it over several frames, then let go.
        using (var keyboard = new XKeyboard(server.Display))
        {
            keyboard.Press(XKeyboard.F12, down: true);
            Assert.True(ReadUntil(game, output, "Saved screenshot"), "F12 saved no screenshot:\n" + string.Join('\n', output));
            keyboard.Press(XKeyboard.F12, down: false);
        }

        _ = ReadUntil(game, output, "Curbside exits");
        Assert.True(game.WaitForExit(Patience), "the game did not end");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n" + string.Join('\n', output));

        var shots = Directory.GetFiles(Path.Combine(data, "screenshots"));
        var shot = Assert.Single(shots);
        Assert.Matches(@"curbside-\d{8}T\d{6}\.\d{3}Z\.png$", shot);
        Assert.Empty(Directory.GetFileSystemEntries(work));
    }

    private static Process StartGame(string workingDirectory, string display, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost.Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        info.ArgumentList.Add(GameProcess.GameDll);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        var process = Process.Start(info)!;
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>Reads the game's standard output into <paramref name="output"/> until a line holds <paramref name="text"/>; false at its end.</summary>
    private static bool ReadUntil(Process game, List<string> output, string text)
    {
        while (true)
        {
            var next = game.StandardOutput.ReadLineAsync();
            if (!next.Wait(Patience))
            {
                game.Kill(entireProcessTree: true);
                return false;
            }

            if (next.Result is not { } line)
            {
                return false;
            }

            output.Add(line);
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
    }

    /// <summary>Key presses and releases through XTest on a given display.</summary>
    private sealed class XKeyboard : IDisposable
    {
        public const ulong F12 = 0xFFC9; // XK_F12

        private const string X11 = "libX11.so.6";
        private const string XTest = "libXtst.so.6";

        private readonly IntPtr _display;

        public XKeyboard(string display)
        {
            _display = XOpenDisplay(display);
            Assert.True(_display != IntPtr.Zero, $"cannot open the X display {display} for XTest");
        }

        /// <summary>Puts the key with the given keysym down or up, and waits for the server to have it.</summary>
        public void Press(ulong keysym, bool down)
        {
            var code = XKeysymToKeycode(_display, (nuint)keysym);
            Assert.True(code != 0, $"the display has no key for keysym {keysym:X}");
            _ = XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
            _ = XSync(_display, 0);
        }

        public void Dispose() => _ = XCloseDisplay(_display);

        [DllImport(X11)]
        private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport(X11)]
        private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

        [DllImport(X11)]
        private static extern int XSync(IntPtr display, int discard);

        [DllImport(X11)]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport(XTest)]
        private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
    }
}
