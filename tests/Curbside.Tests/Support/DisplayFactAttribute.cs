namespace Curbside.Tests.Support;

/// <summary>A fact that needs a display to open a window; skipped, with the reason, when DISPLAY is unset.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Window tests run on Linux (under Xvfb on CI)";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: DISPLAY is not set (run under xvfb-run -a -s \"-screen 0 1280x720x24 -noreset\" to include window tests)";
        }
    }
}
