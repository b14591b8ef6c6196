namespace Curbside.Tests.Hosting;

/// <summary>A fact that starts an X server of its own; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!PrivateXServer.IsAvailable)
        {
            Skip = "Xvfb is not installed (Debian's xvfb); this test starts an X server of its own";
        }
    }
}
