using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>
/// The immediate-mode GUI pass of one engine: <see cref="Run"/> calls OnGUI of every enabled behaviour
/// that has one, recording what they draw with <see cref="Gui"/> into <see cref="Commands"/>, which the
/// backend then draws over the canvases. The list is rebuilt by each run and reused, so a pass that
/// draws the same each frame allocates nothing.
/// </summary>
public sealed class GuiPass : EngineSystem
{
    private readonly List<GuiCommand> _commands = new();

    public GuiPass() => Gui = new Gui(this);

    public Gui Gui { get; }

    /// <summary>What the last run recorded, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    internal bool IsRecording { get; private set; }

    /// <summary>Runs OnGUI of the behaviours and records their drawing (what was recorded before is dropped).</summary>
    public void Run()
    {
        var engine = Engine ?? throw new InvalidOperationException("The GUI pass has not been added to an engine.");
        _commands.Clear();
        Gui.Color = Rendering.Color.White;
        IsRecording = true;
        try
        {
            engine.RunGui();
        }
        finally
        {
            IsRecording = false;
        }
    }

    internal void Record(in GuiCommand command) => _commands.Add(command);
}

/// <summary>Reaching the GUI pass from anywhere that has the engine.</summary>
public static class GuiAccess
{
    /// <summary>The engine's immediate-mode GUI (its GUI pass is made on first use).</summary>
    public static Gui Gui(this Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Systems.GetOrAdd<GuiPass>().Gui;
    }
}

/// <summary>A behaviour that draws in the GUI pass: override OnGUI and draw with <see cref="Gui"/>.</summary>
public abstract class GuiBehaviour : Behaviour
{
    private Gui? _gui;

    /// <summary>The engine's immediate-mode GUI (origin top-left, Y down, pixels).</summary>
    protected Gui Gui => _gui ??= Engine.Gui();
}
