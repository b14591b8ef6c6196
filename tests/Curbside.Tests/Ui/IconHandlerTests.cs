using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Ui;

/// <summary>The marker over an object, placed through the player's camera on a 1920 x 1080 screen.</summary>
public class IconHandlerTests : GameFixture
{
    private readonly Texture _icon = new(16, 16, "marker");

    /// <summary>
    /// Each row: the camera's turn about the vertical axis, the object's world position and the
    /// marker's left and top edges. The camera stands at the origin; turned 180° it looks along −z,
    /// so whether an object is behind it is the opposite of what comparing world z says.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 950f, 530f)]          // straight ahead: the centre of the screen
    [InlineData(0f, 1000f, 0f, 10f, 1910f, 530f)]      // far to the right: on the right edge
    [InlineData(0f, -1000f, 1000f, 10f, -10f, -10f)]   // far up and left: the top left corner
    [InlineData(0f, 0f, 0f, -10f, -10f, 1070f)]        // behind: mirrored, then kept on screen
    [InlineData(180f, 0f, 0f, -10f, 950f, 530f)]       // turned round, in front at smaller world z
    [InlineData(180f, 0f, 0f, 10f, -10f, 1070f)]       // turned round, behind at larger world z
    [InlineData(180f, -1000f, 0f, -10f, 1910f, 530f)]  // turned round, its right is world −x
    public void TheMarker_SitsOnTheObjectsScreenPoint_KeptOnScreen_AndBehindIsDecidedInTheCamerasView(
        float cameraYaw, float x, float y, float z, float left, float top)
    {
        var commands = Draw(cameraYaw, new Vector3(x, y, z));

        var marker = Assert.Single(commands);
        Assert.Equal(GuiCommandKind.Texture, marker.Kind);
        Assert.Same(_icon, marker.Texture);
        Assert.Equal(left, marker.Rect.X, 2);
        Assert.Equal(top, marker.Rect.Y, 2);
        Assert.Equal(20f, marker.Rect.Width);
        Assert.Equal(20f, marker.Rect.Height);
    }

    [Fact]
    public void WithoutACamera_NothingIsDrawn()
    {
        var commands = Draw(0, new Vector3(0, 0, 10), withCamera: false);

        Assert.Empty(commands);
    }

    private IReadOnlyList<GuiCommand> Draw(float cameraYaw, Vector3 position, bool withCamera = true)
    {
        Engine.Screen.SetSize(1920, 1080);
        Open(s =>
        {
            var eye = s.Create("Player Camera");
            eye.Transform.EulerAngles = new Vector3(0, cameraYaw, 0);
            var camera = eye.AddComponent<Camera>();
            var target = s.Create("Target");
            target.Transform.Position = position;
            target.AddComponent(new IconHandler { Icon = _icon, playerCamera = withCamera ? camera : null });
        });
        Host.Step();

        var pass = Engine.Systems.GetOrAdd<GuiPass>();
        pass.Run();
        return pass.Commands;
    }
}
