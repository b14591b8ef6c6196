using Curbside.Platform.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Tests.Support;

/// <summary>
/// Reading back what an in-process window test drew: the frame's pixels before it is presented, rows
/// from the top, saved as a PNG too when CURBSIDE_RENDER_SHOTS names a folder (to look at a failure).
/// </summary>
internal static class ScreenReadback
{
    /// <summary>Steps <paramref name="host"/> <paramref name="frames"/> times, drawing each with <paramref name="draw"/>, and reads the last.</summary>
    public static T Capture<T>(HeadlessHost host, Action draw, int frames, Func<T> read)
        where T : class
    {
        T? picture = null;
        for (var frame = 0; frame < frames; frame++)
        {
            var last = frame == frames - 1;
            host.Draw = () =>
            {
                BeginDrawing();
                ClearBackground(Color.Black);
                draw();
                if (last)
                {
                    picture = read();
                }

                EndDrawing();
            };
            host.Step();
        }

        host.Draw = null;
        return picture!;
    }

    /// <summary>The back buffer's pixels, <paramref name="width"/> x <paramref name="height"/>, rows from the top.</summary>
    public static Color[] Read(string name, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var pixels = new Color[width * height];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    pixels[(y * width) + x] = GetImageColor(image, x, y);
                }
            }

            if (Environment.GetEnvironmentVariable("CURBSIDE_RENDER_SHOTS") is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
                ExportImage(image, Path.Combine(folder, $"{name}.png"));
            }

            return pixels;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
