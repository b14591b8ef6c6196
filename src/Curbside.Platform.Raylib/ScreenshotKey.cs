using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Platform.Raylib;

/// <summary>
/// F12 for the host's own screenshot, hidden from raylib's. The raylib that Raylib-cs ships is built with its
/// screen capture on: <c>EndDrawing</c> polls the events and, when F12 went from up to down in that poll,
/// writes <c>screenshotNNN.png</c> into the working directory. No switch turns that off, so F12 is made to
/// look already down to raylib at every poll (its own "pressed" then never fires), and the real presses are
/// read from raylib's queue of pressed keys, which its key callback fills whatever the key's state.
/// <para>Call <see cref="BeforeEndDrawing"/> just before <c>EndDrawing</c> and <see cref="AfterEndDrawing"/>
/// just after it. Between the two calls <c>IsKeyDown(F12)</c> tells the truth again, so input readers see F12
/// held while it is; <c>IsKeyPressed(F12)</c> is never true (ask <see cref="AfterEndDrawing"/>), and the
/// queue behind <c>GetKeyPressed</c> is emptied each frame.</para>
/// </summary>
public sealed class ScreenshotKey
{
    private const KeyboardKey Key = KeyboardKey.F12;

    // raylib's AutomationEventType: INPUT_KEY_UP = 1, INPUT_KEY_DOWN = 2 (param 0: the key).
    private const uint KeyUp = 1;
    private const uint KeyDown = 2;

    private bool _held;

    /// <summary>Makes F12 down in raylib's state, so the poll inside <c>EndDrawing</c> cannot see it go down.</summary>
    public void BeforeEndDrawing() => SetRaylibKeyState(down: true);

    /// <summary>Whether F12 was pressed during the poll just done (a held key's repeats do not count); puts
    /// F12's real state back for the frame to come.</summary>
    public bool AfterEndDrawing()
    {
        var pressed = false;
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            pressed |= key == (int)Key;
        }

        // Forced down before the poll: it reads up only if a release came in it; down with a press in the
        // queue is a new press; down without one is whatever it was.
        _held = IsKeyDown(Key) && (pressed || _held);
        SetRaylibKeyState(_held);
        return pressed;
    }

    private static unsafe void SetRaylibKeyState(bool down)
    {
        var change = new AutomationEvent { Type = down ? KeyDown : KeyUp };
        change.Params[0] = (int)Key;

        // raylib narrates each played event at info level; once or twice a frame is not for the log.
        using (RaylibLog.Muted())
        {
            PlayAutomationEvent(change);
        }
    }
}
