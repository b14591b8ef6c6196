/*
 * Drives each animator alone in a small scene and compares what it shows with values worked out
 * from frame counts. TextScreen, Model and Element build those scenes and return the animator
 * together with the component it changes. The tests step the host and read the label, the paint
 * colour, the scale or the angle, sometimes on each frame to catch overshoot. Angles, Turns,
 * Distance and Close turn those readings into numbers that can be asserted. One further test stops
 * time and expects three of the animations to freeze.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Ui;

/// <summary>
/// The three menu animators, stepped frame by frame at 60 frames per second: the swinging or breathing
/// element, the cycling text and the fading model colour.
/// </summary>
public class UiAnimatorTests : GameFixture
{
    /// <summary>
    /// Turns a rate per second into the largest change allowed in one frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    // ---- UITextAnimator ----

    [Fact]
    public void TextAnimator_ShowsTheFirstTextASecondAfterEnabling_ThenOneEvery0_3s_RoundAndRound()
    {
        var (label, _) = TextScreen("A", "B", "C");

        // Frame 60 is 1 s after the scene (and the animator) came up; 0.3 s is 18 frames.
        var expected = new (int Frame, string Shown)[] { (59, "authored"), (60, "A"), (77, "A"), (78, "B"), (95, "B"), (96, "C"), (113, "C"), (114, "A") };
        var at = 0;
        foreach (var (frame, shown) in expected)
        {
            // The table holds absolute frame numbers, so only the difference is stepped: from 60
            // to 77 that is 17 frames.
            Host.Step(frame - at);
            at = frame;
            Assert.True(shown == label.Value, $"frame {frame}: expected \"{shown}\", shown \"{label.Value}\"");
        }
    }

    [Fact]
    public void TextAnimator_DisabledAfterB_ResumesWithCASecondAfterBeingEnabledAgain()
    {
        var (label, animator) = TextScreen("A", "B", "C");
        // 78 frames are the first second plus one interval of 18 frames, so B has only just
        // appeared.
        Host.Step(78);
        Assert.Equal("B", label.Value);

        animator.Enabled = false;
        // If it were still running, 200 frames would bring 11 more changes and end on A, so an
        // unchanged B proves that it stopped.
        Host.Step(200);
        Assert.Equal("B", label.Value);

        animator.Enabled = true;
        Host.Step(59);
        Assert.Equal("B", label.Value);
        // Enabling starts the full second of delay again, yet the place in the list is kept: C
        // follows, not A.
        Host.Step(1);
        Assert.Equal("C", label.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextAnimator_WithNoTexts_ShowsNothingAndDoesNotFail(bool missing)
    {
        // The conditional takes the array type, so null arrives as a missing array and not as a
        // list holding one null text.
        var (label, animator) = TextScreen(missing ? null : []);

        Host.Step(300);

        Assert.Equal("authored", label.Value);
        Assert.Equal(0, animator.currentFrame);
    }

    // ---- ZKStandardShaderAnimator ----

    [Fact]
    public void ShaderAnimator_WithOneColour_FadesToItAndStays()
    {
        // Speed 30 at 60 frames per second covers half the remaining way each frame, so 120 frames
        // are ample to arrive.
        var (renderer, animator) = Model(Color.White, 30, Color.Red);

        Assert.True(Host.RunUntil(() => Close(Paint(renderer), Color.Red), 120));
        // With a single colour there is nowhere to move on to, so the index must stay at 0 and the
        // paint at red.
        Host.Step(300);

        Assert.True(Close(Paint(renderer), Color.Red));
        Assert.Equal(0, animator.currentColorIndex);
    }

    [Fact]
    public void ShaderAnimator_WithRedAndBlue_FadesBackAndForth_AndChangesOnlyItsOwnRendererCopy()
    {
        var (renderer, animator) = Model(Color.Red, 30, Color.Red, Color.Blue);
        // The twin is given the same shared materials. Its paint must still be red at the end,
        // which shows that the fade worked on the renderer's own copy.
        var twin = renderer.SceneObject.Scene.Create("Twin").AddComponent(new MeshRenderer { SharedMaterials = renderer.SharedMaterials });
        var shared = twin.SharedMaterials[1];

        var turns = new List<int>();
        var seen = animator.currentColorIndex;
        // Records the closest approach to each colour, because the index alone could alternate
        // without the fade ever arriving.
        var nearest = new[] { float.MaxValue, float.MaxValue };
        for (var i = 0; i < 400; i++)
        {
            Host.Step();
            if (animator.currentColorIndex != seen)
            {
                seen = animator.currentColorIndex;
                turns.Add(seen);
            }

            var c = Paint(renderer);
            nearest[0] = MathF.Min(nearest[0], Distance(c, Color.Red));
            nearest[1] = MathF.Min(nearest[1], Distance(c, Color.Blue));
        }

        // At half the way per frame a leg takes about 18 frames: 400 frames are many legs.
        Assert.True(turns.Count >= 10, $"only {turns.Count} turns");
        // The model starts on red, so the first recorded target is blue (1), and from there the
        // sequence must alternate 1, 0, 1, 0.
        Assert.Equal(Enumerable.Range(0, turns.Count).Select(i => i % 2 == 0 ? 1 : 0), turns);
        Assert.True(nearest[0] < 1e-5f && nearest[1] < 1e-5f);
        Assert.Equal(Color.Red, shared.Color);
    }

    [Fact]
    public void ShaderAnimator_AlreadyAtTheFirstColour_HeadsForTheSecondInItsFirstFrame()
    {
        // Speed 1 moves only a sixtieth of the way per frame. Any blue after one step therefore
        // shows that the target changed and the fade began in the same frame.
        var (renderer, animator) = Model(Color.Red, 1, Color.Red, Color.Blue);

        Host.Step();

        Assert.Equal(1, animator.currentColorIndex);
        Assert.True(Paint(renderer).B > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShaderAnimator_WithNoColours_LeavesTheMaterialAlone(bool missing)
    {
        // The same outcome is required of a null array and of an empty one: no change of colour,
        // and the index left at 0.
        var grey = new Color(0.5f, 0.5f, 0.5f);
        var (renderer, animator) = Model(grey, 1, missing ? null : []);

        Host.Step(120);

        Assert.Equal(grey, Paint(renderer));
        Assert.Equal(0, animator.currentColorIndex);
    }

    /// <summary>
    /// Speed × frame time of 2 or more: taken as it stands, the colour swings about its target for ever
    /// (2) or runs away (above 2). It must arrive and move on, never leaving the colours' range.
    /// </summary>
    [Theory]
    [InlineData(120f)]
    [InlineData(180f)]
    [InlineData(6000f)]
    public void ShaderAnimator_WithAShareOf2OrMorePerFrame_StillArrivesAndMovesOn(float speed)
    {
        // The three speeds give shares of 2, 3 and 100 per frame.
        var (renderer, animator) = Model(Color.Red, speed, Color.Red, Color.Blue);
        var turns = 0;
        var seen = animator.currentColorIndex;
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            var c = Paint(renderer);
            // Taken unlimited, a share of 2 would carry red to R = 1 + 2 × (0 − 1) = −1 and B = 2
            // in a single frame, so the range check would fail at once.
            Assert.True(c.R is >= 0 and <= 1 && c.B is >= 0 and <= 1 && c.G == 0 && c.A == 1, $"frame {i + 1}: {c}");
            if (animator.currentColorIndex != seen)
            {
                seen = animator.currentColorIndex;
                turns++;
            }
        }

        Assert.True(turns >= 5, $"only {turns} turns in 20 frames");
    }

    /// <summary>
    /// At 0.15 per second the share per frame (0.0025) becomes too small to move a float near its
    /// target before the colour is within the equality tolerance, so it would stop short for ever.
    /// </summary>
    [Fact]
    public void ShaderAnimator_ThatCanGetNoCloser_CountsAsArrived_AndMovesOn()
    {
        // The paint already equals the first colour, so one step is enough to make blue the
        // target.
        var (renderer, animator) = Model(Color.Red, 0.15f, Color.Red, Color.Blue);
        Host.Step();
        Assert.Equal(1, animator.currentColorIndex);

        // Left alone the fade comes within 1e-5 of blue in about 4,600 frames.
        Assert.True(Host.RunUntil(() => animator.currentColorIndex == 0, 8000), $"stalled at {Paint(renderer)}");
        // Just below 1, neighbouring floats are about 6e-8 apart, so a step of 0.0025 of the rest
        // is rounded away roughly 1e-5 short of the target. The limit allows for that but not for
        // giving up early.
        Assert.True(Distance(Paint(renderer), Color.Blue) < 1e-4f);
        Assert.True(Host.RunUntil(() => animator.currentColorIndex == 1, 8000), $"stalled at {Paint(renderer)}");
    }

    // ---- ZKUIAnimator ----

    [Fact]
    public void UiAnimator_From20To340_SwingsBetweenPlusAndMinus20Degrees()
    {
        // 340° is −20° when signed, so the two angles are the ends of a swing through 0.
        var (rect, animator) = Element(new ZKUIAnimator { startAngle = 20, endAngle = 340, speed = 30 });
        var angles = Angles(rect, 1200);

        // 0.5° a frame; a turn comes on the first frame past the limit.
        Assert.InRange(angles.Max(), 20f, 20.5f + 1e-3f);
        Assert.InRange(angles.Min(), -20.5f - 1e-3f, -20f);
        // One swing covers 40° at 0.5° a frame, about 80 frames, so 1,200 frames hold some 14
        // turns; 8 leaves a margin.
        Assert.True(Turns(angles) >= 8, $"{Turns(angles)} turns in 20 s");

        // The rectangle turns about its depth axis only.
        var e = rect.Transform.EulerAngles;
        Assert.Equal(0f, e.X);
        Assert.Equal(0f, e.Y);
        Assert.Contains(animator.multiplier, new[] { -1, 1 });
    }

    [Fact]
    public void UiAnimator_WithTheDefaultAngles_OnlyTremblesAbout0Degrees()
    {
        var (rect, _) = Element(new ZKUIAnimator());

        var angles = Angles(rect, 600);

        // A direction that failed to flip would add up over 600 frames and leave this band of half
        // a degree; the extra 1e-3 is for rounding.
        Assert.All(angles, a => Assert.InRange(a, -0.5f - 1e-3f, 0.5f + 1e-3f));
    }

    /// <summary>
    /// The starting scales are the middle of the band, its two ends, and one below it that has to
    /// grow into the band first.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.1f)]
    [InlineData(0.9f)]
    [InlineData(0.5f)]
    public void UiAnimator_ScaleMode_BreathesSmoothlyWithinItsBand(float authored)
    {
        // Y starts at twice X, so the test can tell adding the same amount to both from setting
        // both to the same value.
        var (rect, _) = Element(new ZKUIAnimator { scale = true, startAngle = 1.1f, endAngle = 0.9f }, authored, 2 * authored);
        var inside = authored is >= 0.9f and <= 1.1f;

        var xs = new List<float>();
        var previous = rect.LocalScale.X;
        for (var i = 0; i < 3000; i++)
        {
            Host.Step();
            var s = rect.LocalScale;
            // Once true this stays true: the way in from 0.5 is exempt, but after entering, the
            // scale may not leave the band again.
            inside |= s.X is >= 0.9f and <= 1.1f;
            if (inside)
            {
                Assert.InRange(s.X, 0.9f, 1.1f);
                xs.Add(s.X);
            }

            // All three components move together, by at most the rate per frame.
            Assert.True(MathF.Abs((s.X - authored) - (s.Y - (2 * authored))) < 1e-4f, $"{s}");
            Assert.True(MathF.Abs(s.X - previous) <= (ZKUIAnimator.ScaleRate * Frame) + 1e-6f);
            previous = s.X;
        }

        // Staying inside the band is not enough; the scale must also come within 0.0001 of both
        // ends.
        Assert.True(xs.Max() > 1.0999f && xs.Min() < 0.9001f, $"{xs.Min()} .. {xs.Max()}");

        // Eased: slower at the ends of the band than in the middle.
        var steps = xs.Zip(xs.Skip(1), (a, b) => (Mid: (a + b) / 2, Step: MathF.Abs(b - a))).Where(x => x.Step > 0).ToList();
        var middle = steps.Where(x => MathF.Abs(x.Mid - 1f) < 0.01f).Average(x => x.Step);
        // Takes steps below 0.91 or above 1.09, against 0.99 to 1.01 for the middle.
        var ends = steps.Where(x => MathF.Abs(x.Mid - 1f) > 0.09f).Average(x => x.Step);
        Assert.True(ends < middle / 2, $"ends {ends}, middle {middle}");
    }

    [Fact]
    public void UiAnimator_ScaleModeWithTheRotationDefaults_HoldsStillAndSaysWhy()
    {
        var (rect, _) = Element(new ZKUIAnimator { scale = true });

        Host.Step(600);

        Assert.Equal(Vector3.One, rect.LocalScale);
        // Exactly one line in 600 frames: the reason is logged once, not on each frame.
        Assert.Single(Engine.Log.Lines, l => l.Text.Contains("scale mode needs startAngle", StringComparison.Ordinal));
    }

    [Fact]
    public void UiAnimator_OnAnObjectWithoutARectangle_DoesNothing()
    {
        SceneObject? plain = null;
        Open(s => plain = s.Create("Plain"));
        plain!.AddComponent(new ZKUIAnimator { startAngle = 20, endAngle = 340 });

        Host.Step(60);

        Assert.Equal(Quaternion.Identity, plain.Transform.Rotation);
    }

    [Fact]
    public void Paused_TheSwingTheBreathAndTheFadeHoldStill()
    {
        SceneObject? title = null;
        SceneObject? play = null;
        MeshRenderer? model = null;
        Open(s =>
        {
            title = s.Create("Title");
            title.AddComponent<RectTransform>();
            title.AddComponent(new ZKUIAnimator { startAngle = 20, endAngle = 340 });
            play = s.Create("Play");
            play.AddComponent<RectTransform>();
            play.AddComponent(new ZKUIAnimator { scale = true, startAngle = 1.1f, endAngle = 0.9f });
            model = s.Create("Model").AddComponent(new MeshRenderer { SharedMaterials = [new Material("Other", Color.Black), new Material("Paint", Color.White)] });
            model.SceneObject.AddComponent(new ZKStandardShaderAnimator { materialIndex = 1, colorArray = [Color.Red, Color.Blue] });
        });
        // Lets the animators run before the pose is recorded, so that the pause meets them at
        // work.
        Host.Step(10);
        var pose = (title!.Transform.Rotation, play!.Transform.LocalScale, Paint(model!));

        Engine.Time.TimeScale = 0;
        Host.Step(120);

        // The tuples are compared exactly, without tolerance, so even a tiny drift during the 120
        // stopped frames fails.
        Assert.Equal(pose, (title.Transform.Rotation, play.Transform.LocalScale, Paint(model!)));
    }

    // ---- fixtures ----

    private (Text Label, UITextAnimator Animator) TextScreen(params string[]? texts)
    {
        Text? label = null;
        UITextAnimator? animator = null;
        Open(s =>
        {
            var o = s.Create("Label");
            o.AddComponent<RectTransform>();
            label = o.AddComponent<Text>();
            // None of the tests' lists contains this text, so seeing it means the animator has not
            // written yet.
            label.Value = "authored";
            animator = o.AddComponent(new UITextAnimator { text = texts });
        });
        return (label!, animator!);
    }

    private (MeshRenderer Renderer, ZKStandardShaderAnimator Animator) Model(Color start, float speed, params Color[]? colors)
    {
        MeshRenderer? renderer = null;
        ZKStandardShaderAnimator? animator = null;
        Open(s =>
        {
            var o = s.Create("Model");
            // The material under test sits in slot 1 behind an unrelated one, matching
            // materialIndex and the slot that Paint reads.
            renderer = o.AddComponent(new MeshRenderer { SharedMaterials = [new Material("Other", Color.Black), new Material("Paint", start)] });
            animator = o.AddComponent(new ZKStandardShaderAnimator { materialIndex = 1, colorArray = colors, animationSpeed = speed });
        });

        return (renderer!, animator!);
    }

    private (RectTransform Rect, ZKUIAnimator Animator) Element(ZKUIAnimator animator, float scaleX = 1, float scaleY = 1)
    {
        RectTransform? rect = null;
        Open(s =>
        {
            var o = s.Create("Title");
            rect = o.AddComponent<RectTransform>();
            // Z takes the X scale, so only Y can be authored differently.
            rect.LocalScale = new Vector3(scaleX, scaleY, scaleX);
            o.AddComponent(animator);
        });
        return (rect!, animator);
    }

    /// <summary>The element's depth angle each frame, signed (−180 .. 180).</summary>
    private List<float> Angles(RectTransform rect, int frames)
    {
        var angles = new List<float>(frames);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            var z = rect.Transform.EulerAngles.Z;
            // Readings run from 0 to 360, so 340 becomes −20, and a swing through 0 does not look
            // like a jump.
            angles.Add(z > 180 ? z - 360 : z);
        }

        return angles;
    }

    private static int Turns(List<float> angles)
    {
        var turns = 0;
        // Each check needs three samples, hence the start at 2. For 19.5, 20, 20.5, 20 the signs
        // are +, +, −, which makes one turn.
        for (var i = 2; i < angles.Count; i++)
        {
            if (MathF.Sign(angles[i] - angles[i - 1]) != MathF.Sign(angles[i - 1] - angles[i - 2]))
            {
                turns++;
            }
        }

        return turns;
    }

    /// <summary>The animated material (the model's second) as this renderer draws it.</summary>
    private static Color Paint(MeshRenderer renderer) => renderer.Materials[1].Color;

    /// <summary>
    /// Straight-line distance over all four channels; red and blue are √2, about 1.41, apart.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)) + ((a.A - b.A) * (a.A - b.A)));

    /// <summary>
    /// The animator's tolerance is compared with the squared distance, so it must not be read as a
    /// plain distance.
    /// </summary>
    private static bool Close(Color a, Color b) => Distance(a, b) * Distance(a, b) < ZKStandardShaderAnimator.SameColorTolerance;
}
