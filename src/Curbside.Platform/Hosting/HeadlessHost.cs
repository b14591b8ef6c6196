using Curbside.Platform.Input;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Hosting;

/// <summary>
/// Runs the engine with no window at a fixed frame time, as fast as it can and deterministically.
/// Every gameplay test uses it: exceptions thrown by behaviours surface to the caller.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(double frameSeconds = 1.0 / 60.0, ISettingsStore? settings = null, Log? log = null, ApplicationServices? application = null, bool rethrowExceptions = true)
    {
        FrameSeconds = frameSeconds;
        Input = new ScriptedInput();
        var theLog = log ?? Log.Capturing();
        Engine = new Engine(new EngineOptions
        {
            Log = theLog,
            Settings = settings ?? new MemorySettingsStore(),
            Application = application ?? new ApplicationServices(theLog, Path.GetTempPath()),
            InputSource = Input,
            RethrowExceptions = rethrowExceptions,
        });
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; }

    public double FrameSeconds { get; set; }

    /// <summary>Called between a frame's update and its end, where a window would draw.</summary>
    public Action? Draw { get; set; }

    /// <summary>Loads a scene now, before the next frame.</summary>
    public void LoadScene(int number) => Engine.Scenes.LoadNow(number);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(FrameSeconds, Draw);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
