/*
 * Passes sample log lines to DesktopHost.IsWindowFailure, which decides from the text alone.
 */
using Curbside.Platform.Raylib;

namespace Curbside.Tests.Hosting;

/// <summary>Which of raylib's lines while the window opens mean that no window will come.</summary>
public class WindowFailureLineTests
{
    /// <summary>
    /// The "GLFW: Error:" prefix is not enough to decide: codes 65548 and 65549 carry it and must
    /// not count, while "Failed to initialize GLFW" has no code and must.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :99", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not provide the window position", false)]
    [InlineData("GLFW: Error: 65549 Description: X11: Feature not implemented", false)]
    [InlineData("SYSTEM: Working Directory: /tmp", false)]
    public void ALine_IsAWindowFailure_OnlyWhenGlfwCannotGoOn(string line, bool failure) =>
        Assert.Equal(failure, DesktopHost.IsWindowFailure(line));
}
