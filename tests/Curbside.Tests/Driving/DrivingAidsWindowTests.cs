using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib;
using Curbside.Platform.Raylib.Rendering;
using Curbside.Platform.Raylib.Ui;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Progression;
using Curbside.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Curbside.Platform.Rendering.Color;

namespace Curbside.Tests.Driving;

/// <summary>
/// The driving aids in a real window, read back pixel by pixel: the autopilot backs the car into the
/// Loading Dock's bay (level 14) and, close to the dock, the game is held still (time scale 0) while
/// the aids are drawn with and without the guide lines. Set CURBSIDE_RENDER_SHOTS to a folder to keep PNGs.
/// </summary>
public sealed class DrivingAidsWindowTests : GameFixture
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int LoadingDock = 13;

    [DisplayFact]
    public void ReversingIntoABay_ShowsTheGuideLines_TheSensorBars_AndTheReversingPicture()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "Curbside driving aids test");
        try
        {
            using var renderer = new FrameRenderers(new RaylibRenderer(), new RaylibUiRenderer());
            Engine.Screen.SetSize(Width, Height);
            Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", LoadingDock);
            GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
            MenuFlow.BootToMainMenu(Host);
            MenuFlow.PlayLevel(Host, LoadingDock);
            var scenes = Engine.Scenes;
            DrivingAids aids = null!;
            Assert.True(
                Host.RunUntil(
                    () =>
                    {
                        aids = scenes.FindObjectOfType<DrivingAids>()!;
                        return aids?.Sensors is { } s && TQVehicleControl.instance?.vc is { IsReversing: true } vc && MathF.Abs(vc.SpeedKmh) < 9f
                            && s.Nearest(ProximitySensors.Rear, out _) < 1.2f;
                    },
                    60 * 90),
                "the autopilot never backed up close to the dock");
            Engine.Time.TimeScale = 0;

            var on = Capture(renderer, "aids-reversing-into-the-bay");
            Store.SetInt(StoreKeys.AssistGuideLines, 0);
            var noLines = Capture(renderer, "aids-without-guide-lines");
            Store.SetInt(StoreKeys.AssistGuideLines, 1);

            // The reversing picture is live (drawn by its camera) and shows a scene, not a flat panel.
            var pip = aids.reversePicture!;
            Assert.True(aids.Camera!.Picture.DrawCount > 0 && aids.Camera.Picture.BackendTextureId != 0);
            var box = Box(pip.RectTransform);
            Assert.True(on.Spread(box) > 0.05f, $"the reversing picture's spread is {on.Spread(box)}");

            // The guide lines: only they change between the two pictures, both on the road and in the inset,
            // and where they are the picture is more amber or white than the road without them.
            var inInset = on.Changed(noLines, box);
            var onRoad = on.Changed(noLines, (0, 0, Width, Height)) - inInset;
            Assert.True(inInset.Count > 150, $"{inInset.Count} pixels of the inset changed with the guide lines");
            Assert.True(onRoad.Count > 300, $"{onRoad.Count} pixels of the main view changed with the guide lines");
            Assert.True(on.Warmth(inInset.Pixels) > noLines.Warmth(inInset.Pixels) + 0.05f, "the lines in the inset are no brighter than the road");

            // The sensor bars: each rear sector lights as many bands as its gap says, in the colour of the closest.
            var sensors = aids.Sensors!;
            var bars = aids.sensorBars!;
            var litAny = false;
            for (var sector = 0; sector < ProximitySensors.Sectors; sector++)
            {
                var lit = ProximitySensors.BandsLit(sensors.Gap(ProximitySensors.Rear, sector));
                for (var band = 0; band < 3; band++)
                {
                    var c = on.Mean(Box(bars[ProximitySensors.Rear, sector, band].RectTransform));
                    if (band < lit)
                    {
                        var want = ProximitySensors.BandColors[lit - 1];
                        Assert.True(Close(c, want, 0.2f), $"rear sector {sector} band {band}: {c}, not {want}");
                        litAny = true;
                    }
                    else
                    {
                        Assert.True(Lum(c) < 0.45f, $"rear sector {sector} band {band} is lit: {c}");
                    }
                }
            }

            Assert.True(litAny, "no rear bar is lit close to the dock");

            // The gear reads R: gold pixels in the R, none in P or D.
            var gold = new Func<Color, bool>(c => c.R > 0.75f && c.G > 0.55f && c.B < 0.45f);
            Assert.True(on.Count(Box(aids.gearLetters[1].RectTransform), gold) > 8, "the R is not lit");
            Assert.Equal(0, on.Count(Box(aids.gearLetters[0].RectTransform), gold));
            Assert.Equal(0, on.Count(Box(aids.gearLetters[2].RectTransform), gold));
        }
        finally
        {
            CloseWindow();
        }
    }

    private static (int X, int Y, int W, int H) Box(RectTransform rt)
    {
        var b = rt.ScreenBounds;
        // Screen rectangles count rows from the bottom, images from the top; keep a pixel clear of the edges.
        return ((int)b.X + 1, Height - (int)b.YMax + 1, (int)b.Width - 2, (int)b.Height - 2);
    }

    private static float Lum(Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    private static bool Close(Color a, Color b, float tolerance) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;

    /// <summary>Draws a few frames (the reversing camera draws every other one) and reads the last back before it is presented.</summary>
    private Picture Capture(FrameRenderers renderer, string name) =>
        ScreenReadback.Capture(Host, () => renderer.Draw(Host.Engine, Width, Height), 4, () => Picture.FromScreen(name));

    private sealed class Picture(Color[] pixels)
    {
        private Color[] Pixels => pixels;

        public static Picture FromScreen(string name) =>
            new([.. ScreenReadback.Read(name, Width, Height).Select(c => Color.FromBytes(c.R, c.G, c.B))]);

        public Color Mean((int X, int Y, int W, int H) box)
        {
            float r = 0, g = 0, b = 0;
            var n = 0;
            Each(box, i =>
            {
                r += pixels[i].R;
                g += pixels[i].G;
                b += pixels[i].B;
                n++;
            });
            return new Color(r / n, g / n, b / n);
        }

        /// <summary>The standard deviation of luminance in a box.</summary>
        public float Spread((int X, int Y, int W, int H) box)
        {
            var values = new List<float>();
            Each(box, i => values.Add(Lum(pixels[i])));
            var mean = values.Average();
            return MathF.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Count);
        }

        public int Count((int X, int Y, int W, int H) box, Func<Color, bool> test)
        {
            var n = 0;
            Each(box, i => n += test(pixels[i]) ? 1 : 0);
            return n;
        }

        /// <summary>The pixels of a box that differ from <paramref name="other"/> by more than a shade.</summary>
        public Changes Changed(Picture other, (int X, int Y, int W, int H) box)
        {
            var changed = new HashSet<int>();
            Each(box, i =>
            {
                var (a, b) = (pixels[i], other.Pixels[i]);
                if (MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))) > 6f / 255f)
                {
                    changed.Add(i);
                }
            });
            return new Changes(changed);
        }

        /// <summary>How amber or white the pixels are on average: red and green over blue.</summary>
        public float Warmth(IEnumerable<int> at) => at.Average(i => ((pixels[i].R + pixels[i].G) / 2f) - (0.3f * pixels[i].B));

        private static void Each((int X, int Y, int W, int H) box, Action<int> action)
        {
            for (var y = Math.Max(0, box.Y); y < Math.Min(Height, box.Y + box.H); y++)
            {
                for (var x = Math.Max(0, box.X); x < Math.Min(Width, box.X + box.W); x++)
                {
                    action((y * Width) + x);
                }
            }
        }
    }

    private sealed record Changes(HashSet<int> Pixels)
    {
        public int Count => Pixels.Count;

        public static Changes operator -(Changes a, Changes b) => new([.. a.Pixels.Except(b.Pixels)]);
    }
}
