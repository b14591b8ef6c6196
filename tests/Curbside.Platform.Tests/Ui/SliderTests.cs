/*
 * Checks a Slider's value, its change events and the fill and handle that show it, driven from
 * code and by the pointer. Make builds the slider and a list that records the events in order.
 * Tests that configure values while building clear that list before they act, so it holds just
 * what the step under test fired.
 */
using System.Numerics;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>Slider values: clamping, whole numbers, change events only on a change, pointer and visuals.</summary>
public class SliderTests
{
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f, true)]
    [InlineData(0f, 1f, false, 1.5f, 1f, true)]
    [InlineData(0f, 1f, false, -2f, 0f, false)]
    [InlineData(0f, 10f, true, 3.4f, 3f, true)]
    [InlineData(0f, 10f, true, 0.4f, 0f, false)]
    [InlineData(-5f, 5f, false, -7f, -5f, true)]
    public void SettingTheValue_ClampsAndRounds_AndFiresOnlyOnAChange(float min, float max, bool whole, float set, float expected, bool fires)
    {
        using var ui = Make(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = whole;
        }, out var slider, out var fired);
        fired.Clear();
        var before = slider.Value;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(fires ? new[] { expected } : Array.Empty<float>(), fired);
        // Checks the row itself: an event is due just when the clamped, rounded value differs from
        // the one before. Setting -2 on a range of 0 to 1 gives 0 again, so nothing fires.
        Assert.Equal(fires, before != expected);
    }

    [Fact]
    public void SameValueAgain_AndSetValueWithoutNotify_FireNothing()
    {
        using var ui = Make(s => s.Value = 0.5f, out var slider, out var fired);
        fired.Clear();
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.8f);
        Assert.Empty(fired);
        Assert.Equal(0.8f, slider.Value);
    }

    [Fact]
    public void NarrowingTheRange_ClampsTheValue_AndFires()
    {
        using var ui = Make(s => s.Value = 0.9f, out var slider, out var fired);
        fired.Clear();
        slider.MaxValue = 0.5f;
        Assert.Equal(new[] { 0.5f }, fired);
    }

    [Fact]
    public void PressingTheTrack_JumpsThere_DraggingFollows_AndTheHandleAndFillTrackTheValue()
    {
        using var ui = Make(_ => { }, out var slider, out var fired);
        var track = slider.HandleRect!.Parent!;
        var b = track.ScreenBounds;
        var y = b.Y + (b.Height / 2);

        ui.Down(new Vector2(b.X + (b.Width * 0.25f), y));
        Assert.Equal(0.25f, slider.Value, 3);
        ui.MoveTo(new Vector2(b.X + (b.Width * 0.6f), y));
        Assert.Equal(0.6f, slider.Value, 3);
        // Twice the track's width lies far outside it, yet the drag still holds the slider and the
        // value stops at 1. The release at the same spot adds no fourth event.
        ui.MoveTo(new Vector2(b.X + (b.Width * 2), y));
        ui.Up();

        Assert.Equal(1f, slider.Value);
        Assert.Equal(new[] { 0.25f, 0.6f, 1f }, fired.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new Vector2(1, 0), slider.HandleRect.AnchorMin);
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
    }

    [Fact]
    public void GrippingTheHandle_KeepsTheValueUntilThePointerMoves()
    {
        using var ui = Make(s => s.Value = 0.5f, out var slider, out var fired);
        fired.Clear();
        var handle = UiHost.Centre(slider.HandleRect!);

        // Eight units off centre is still on the 40-unit handle. The grip offset is kept, so a
        // move of 40 on the 1000-unit track gives 0.54; centring the handle on the pointer would
        // give 0.548.
        ui.Down(handle + new Vector2(8, 0));
        Assert.Empty(fired);
        ui.MoveTo(handle + new Vector2(8 + 40, 0));
        ui.Up();

        Assert.Equal(0.5f + (40 / slider.HandleRect!.Parent!.ScreenBounds.Width), slider.Value, 3);
    }

    /// <summary>A 1000-unit horizontal slider at (100, 100) on a 1920 x 1080 canvas, configured in the scene data.</summary>
    private static UiHost Make(Action<Slider> configure, out Slider slider, out List<float> fired)
    {
        // Lambdas can't capture out parameters, so locals take the results; the build runs inside
        // the UiHost constructor and has set them before they are copied.
        var changes = new List<float>();
        Slider made = null!;
        var ui = new UiHost(1920, 1080, canvas =>
        {
            var rt = canvas.CreateChild("Slider").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(1000, 40), Vector2.Zero);
            rt.AddImage();
            var fill = rt.CreateChild("FillArea").Stretch().CreateChild("Fill").Stretch();
            var handle = rt.CreateChild("HandleArea").Stretch().CreateChild("Handle");
            handle.SizeDelta = new Vector2(40, 0);
            handle.AddImage();
            made = rt.SceneObject.AddComponent<Slider>();
            made.FillRect = fill;
            made.HandleRect = handle;
            // Attached before configure runs, so changes made there can be recorded too.
            made.OnValueChanged.AddPersistentListener(changes.Add);
            configure(made);
        });
        slider = made;
        fired = changes;
        return ui;
    }
}
