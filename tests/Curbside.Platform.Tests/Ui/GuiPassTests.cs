/*
 * Checks both halves of immediate-mode drawing: how calls made in OnGUI become recorded commands,
 * and how a command becomes a mesh. The first test opens a scene with a Marker, steps the host,
 * then runs the GuiPass by hand and reads its Commands. The second skips the pass and gives a
 * hand-made command to GuiMeshBuilder. Commands keep window coordinates with y downwards, and the
 * builder flips them using the window height.
 */
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Tests.Support;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>The immediate-mode GUI pass: OnGUI drawing recorded in window pixels, origin top-left.</summary>
public class GuiPassTests
{
    [Fact]
    public void OnGui_RecordsTexturesLabelsAndBoxes_InCallOrder_OnlyDuringThePass()
    {
        var icon = new Texture(20, 10, "icon");
        using var host = new HeadlessHost();
        host.Open(scene => scene.Create("Marker").AddComponent<Marker>().Icon = icon);
        host.Step();
        var pass = host.Engine.Systems.GetOrAdd<GuiPass>();
        // Marker also draws from Update, so an empty list after the step shows that a draw outside
        // the pass leaves no command.
        Assert.Empty(pass.Commands);

        pass.Run();

        var c = pass.Commands;
        Assert.Equal(new[] { GuiCommandKind.Texture, GuiCommandKind.Label, GuiCommandKind.Texture }, c.Select(x => x.Kind));
        Assert.Equal(new RectangleF(950, 530, 20, 20), c[0].Rect);
        Assert.Equal(Color.White, c[0].Color);
        Assert.Equal("ready", c[1].Text);
        // Gui.Color applies to the draws that follow it, so the first texture stays white and this
        // one is red.
        Assert.Equal(Color.Red, c[2].Color);

        // Fitted: a 2:1 texture in a 40 x 40 square is 40 x 20, centred.
        Assert.Equal(new RectangleF(0, 10, 40, 20), c[2].Rect);
        Assert.False(pass.Gui.IsRecording);
    }

    [Fact]
    public void GuiRectangles_MapToTheScreenWithTheOriginAtTheTopLeft()
    {
        var builder = new GuiMeshBuilder();
        var texture = new Texture(4, 4);
        var command = new GuiCommand(GuiCommandKind.Texture, new RectangleF(10, 20, 30, 40), Color.White, texture, new RectangleF(0, 0, 1, 1), null, null);

        var mesh = builder.Build(command, UiFonts.Fixed(), 720);

        // The rectangle's lower edge is 20 + 40 = 60 below the top, which is 720 - 60 = 660 above
        // the bottom.
        Assert.Equal(new RectangleF(10, 720 - 60, 30, 40), mesh.Bounds);
        Assert.Equal(0, mesh.Quads[0].Uv1.Y);
    }

    private sealed class Marker : GuiBehaviour
    {
        public Texture? Icon { get; set; }

        protected override void OnGUI()
        {
            Gui.DrawTexture(new RectangleF(950, 530, 20, 20), Icon);
            Gui.Label(new RectangleF(0, 0, 100, 20), "ready");
            Gui.Color = Color.Red;
            Gui.DrawTexture(new RectangleF(0, 0, 40, 40), Icon, ScaleMode.ScaleToFit);
        }

        protected override void Update() => Gui.DrawTexture(new RectangleF(0, 0, 1, 1), Icon);
    }
}
