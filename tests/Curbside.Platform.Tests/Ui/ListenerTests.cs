/*
 * Pins down how UiEvent keeps two kinds of listener apart: persistent ones survive removal calls,
 * while run-time ones can be removed singly or all together. Most tests work on a bare event and
 * compare a log or a counter after Invoke. The last one goes through a real Button, with a
 * component that adds its action in OnEnable and clears run-time actions in OnDisable.
 */
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>Scene-data (persistent) and run-time listeners of UI events.</summary>
public class ListenerTests
{
    [Fact]
    public void RemoveAllListeners_TakesAwayOnlyRunTimeListeners()
    {
        var calls = new List<string>();
        var e = new UiEvent();
        e.AddPersistentListener(() => calls.Add("scene"));
        e.AddListener(() => calls.Add("code 1"));
        e.AddListener(() => calls.Add("code 2"));

        e.RemoveAllListeners();
        e.Invoke();
        e.AddListener(() => calls.Add("again"));
        e.Invoke();

        Assert.Equal(new[] { "scene", "scene", "again" }, calls);
        Assert.Equal((1, 1), (e.PersistentListenerCount, e.ListenerCount));
    }

    [Fact]
    public void RemoveListener_RemovesOneRunTimeRegistration_NeverAPersistentOne()
    {
        var count = 0;
        void Bump() => count++;
        Action bump = Bump;
        var e = new UiEvent<float>();
        e.AddPersistentListener(bump);
        // The two lambdas are separate registrations that each add 1, while the persistent bump
        // adds another 1.
        e.AddListener(_ => bump());
        e.AddListener(_ => bump());
        Action<float> twice = _ => count += 2;
        e.AddListener(twice);
        e.AddListener(twice);

        // The same delegate was added twice and one call takes away one registration, so a single
        // 2 remains in the sum of 5.
        e.RemoveListener(twice);
        e.Invoke(1);

        Assert.Equal(1 + 1 + 1 + 2, count);
    }

    [Fact]
    public void ListenersChangedDuringAnInvocation_TakeEffectFromTheNextOne()
    {
        var calls = new List<string>();
        var e = new UiEvent();
        e.AddListener(() =>
        {
            calls.Add("first");
            // This runs while the event is being invoked. The "second" listener still gets its
            // call in this round, and "added" has to wait for the next one.
            e.RemoveAllListeners();
            e.AddListener(() => calls.Add("added"));
        });
        e.AddListener(() => calls.Add("second"));

        e.Invoke();
        e.Invoke();

        Assert.Equal(new[] { "first", "second", "added" }, calls);
    }

    [Fact]
    public void ButtonDisabledAndEnabledAgain_KeepsOneRunTimeActionOfAComponentThatAddsItWhenEnabled()
    {
        var clicks = 0;
        Button button = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            var image = UiHost.Box(canvas.RectTransform, "B", 100, 100, 200, 80);
            button = image.SceneObject.AddComponent<Button>();
            button.OnClick.AddPersistentListener(() => clicks += 100);
            image.SceneObject.AddComponent<AddsClickWhenEnabled>().OnClickAction = () => clicks++;
        });
        var adder = button.GetComponent<AddsClickWhenEnabled>()!;

        // Disabling clears the run-time action and enabling adds it back. OnEnable reads
        // OnClickAction at that moment, so it registers the action set above.
        adder.Enabled = false;
        adder.Enabled = true;
        ui.Click(new System.Numerics.Vector2(200, 140));

        // The persistent listener gives 100 and the run-time one 1. A doubled registration would
        // give 102, and a lost one 100.
        Assert.Equal(101, clicks);
    }

    /// <summary>Adds a click action when enabled and removes run-time actions when disabled.</summary>
    private sealed class AddsClickWhenEnabled : Behaviour
    {
        public Action OnClickAction { get; set; } = () => { };

        protected override void OnEnable() => GetComponent<Button>()!.OnClick.AddListener(OnClickAction);

        protected override void OnDisable() => GetComponent<Button>()!.OnClick.RemoveAllListeners();
    }
}
