/*
 * Follows pointer events from the input to the element that receives them: hit testing, capture
 * during a press, several touches, and what a Button does with the result. Each test builds its
 * elements in a UiHost and drives the pointer through it. PointerJournal components write
 * "name:event" entries to a list shared by the elements, so one list shows both who got an event
 * and in what order. Tests on buttons read click counts, tints and sprites instead.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>Which element a pointer event goes to.</summary>
public class EventRoutingTests
{
    /// <summary>
    /// Inside both boxes of the first test: Back spans 100 to 400 and Front 200 to 500, on both
    /// axes.
    /// </summary>
    private static readonly Vector2 Overlap = new(300, 300);

    [Theory]
    [InlineData("as built", "Front")]
    [InlineData("front is not a raycast target", "Back")]
    [InlineData("front is inactive", "Back")]
    [InlineData("front image is disabled", "Back")]
    [InlineData("front has no handler", "")]
    [InlineData("front label has no handler", "Front")]
    [InlineData("back moved to the last sibling", "Back")]
    [InlineData("back on a canvas with a higher sort order", "Back")]
    [InlineData("front turned away from the point", "Back")]
    [InlineData("front clipped by a mask", "Back")]
    public void Press_GoesToTheTopmostRaycastTargetsHandler(string situation, string expected)
    {
        var journal = new List<string>();
        Image back = null!, front = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            back = UiHost.Box(canvas.RectTransform, "Back", 100, 100, 300, 300);
            front = UiHost.Box(canvas.RectTransform, "Front", 200, 200, 300, 300);
            back.SceneObject.AddComponent<PointerJournal>().Journal = journal;
            front.SceneObject.AddComponent<PointerJournal>().Journal = journal;
            // Situations that add objects or change parents are set up while the canvas is built;
            // the switch after it alters the finished tree. "as built" matches neither and leaves
            // Front on top as the later sibling.
            switch (situation)
            {
                case "front label has no handler":
                    // The label becomes the topmost target but handles nothing, so the press
                    // passes up to its parent, Front.
                    front.RectTransform.CreateChild("Label").Stretch().AddText("Press").RaycastTarget = true;
                    break;
                case "back on a canvas with a higher sort order":
                    var top = canvas.SceneObject.Scene.CreateCanvas("Top", sortOrder: 5);
                    // Sort order decides before sibling order: Back wins from a canvas of order 5
                    // although Front was built after it.
                    back.Transform.SetParent(top.Transform, worldPositionStays: false);
                    break;
                case "front clipped by a mask":
                    var viewport = UiHost.Box(canvas.RectTransform, "Viewport", 350, 0, 400, 1000);
                    viewport.RaycastTarget = false;
                    viewport.SceneObject.AddComponent<RectMask>();
                    front.Transform.SetParent(viewport.Transform, worldPositionStays: false);
                    // The viewport starts at x = 350, so -150 keeps Front at 200 on screen. The
                    // point still lies in Front's rectangle, but left of the mask's edge, and so
                    // the press falls through to Back.
                    front.RectTransform.AnchoredPosition = new Vector2(-150, 200);
                    break;
            }
        });

        switch (situation)
        {
            case "front is not a raycast target": front.RaycastTarget = false; break;
            case "front is inactive": front.SceneObject.SetActive(false); break;
            case "front image is disabled": front.Enabled = false; break;
            // Only the handler is off; the image still catches the press. It is not passed on to
            // Back behind it, so nobody gets a Down.
            case "front has no handler": front.GetComponent<PointerJournal>()!.Enabled = false; break;
            case "back moved to the last sibling": back.Transform.SetAsLastSibling(); break;
            case "front turned away from the point":
                // With the pivot in the far corner at (500, 500), Front still covers the same
                // square. The quarter turn about that corner then swings it off (300, 300), which
                // shows that hit testing respects rotation.
                front.RectTransform.Pivot = new Vector2(1, 1);
                front.RectTransform.AnchoredPosition = new Vector2(500, 500);
                front.RectTransform.LocalEulerAngles = new Vector3(0, 0, 90);
                break;
        }

        ui.Down(Overlap);

        // Down entries alone matter here, cut to the name before the colon. An empty expected name
        // stands for no entry at all.
        var downs = journal.Where(e => e.EndsWith(":Down", StringComparison.Ordinal)).Select(e => e[..e.IndexOf(':', StringComparison.Ordinal)]).ToList();
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, downs);
    }

    [Fact]
    public void DisabledImage_StopsItsButton_AndEnablingItAgainLetsItBePressed()
    {
        var clicks = 0;
        Image image = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            image = UiHost.Box(canvas.RectTransform, "Button", 100, 100, 200, 80);
            image.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });

        // The button is hit through its image, so switching the image off makes it unreachable
        // without touching the Button.
        image.Enabled = false;
        ui.Click(new Vector2(200, 140));
        Assert.Equal(0, clicks);

        image.Enabled = true;
        ui.Click(new Vector2(200, 140));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_CapturesThePointer_ReleaseGoesToThePressedElement_ClickOnlyWhenReleasedOverIt()
    {
        var journal = new List<string>();
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            UiHost.Box(canvas.RectTransform, "A", 100, 100, 100, 100).SceneObject.AddComponent<PointerJournal>().Journal = journal;
            UiHost.Box(canvas.RectTransform, "B", 300, 100, 100, 100).SceneObject.AddComponent<PointerJournal>().Journal = journal;
        });

        ui.Down(new Vector2(150, 150));
        ui.MoveTo(new Vector2(350, 150));
        ui.Up();
        ui.Click(new Vector2(350, 150));

        // Enter and Exit follow the pointer even during the press, but the Up goes back to A,
        // where it began. A gets no Click because the release was over B; the later click on B
        // gives Down, Up and Click with no second Enter.
        Assert.Equal(new[] { "A:Enter", "A:Down", "A:Exit", "B:Enter", "A:Up", "B:Down", "B:Up", "B:Click" }, journal);
    }

    [Fact]
    public void Touches_PressTheirOwnElements_AtTheSameTime()
    {
        var journal = new List<string>();
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            UiHost.Box(canvas.RectTransform, "Gas", 1600, 100, 200, 200).SceneObject.AddComponent<PointerJournal>().Journal = journal;
            UiHost.Box(canvas.RectTransform, "Brake", 100, 100, 200, 200).SceneObject.AddComponent<PointerJournal>().Journal = journal;
        });
        // Parks the mouse away from both boxes so that the check on pointer 0 below can be false.
        ui.Input.MovePointer(960, 900);

        // Touch contact n is pointer n + 1 (pointer 0 is the mouse).
        ui.Input.Touch(0, new Vector2(1700, 200));
        // A step after each change gives the events a fixed order in the journal.
        ui.Step();
        ui.Input.Touch(1, new Vector2(200, 200));
        ui.Step();
        Assert.True(ui.Events.IsPointerOverUi(1) && ui.Events.IsPointerOverUi(2) && !ui.Events.IsPointerOverUi(0));
        ui.Input.Lift(0);
        ui.Step();
        ui.Input.Lift(1);
        ui.Step();

        // Each finger keeps its own target: lifting the first leaves Brake pressed. A lifted touch
        // also sends Exit, since that pointer is gone, whereas the mouse in the test above stays
        // over B.
        Assert.Equal(new[] { "Gas:Enter", "Gas:Down", "Brake:Enter", "Brake:Down", "Gas:Up", "Gas:Click", "Gas:Exit", "Brake:Up", "Brake:Click", "Brake:Exit" }, journal);
        Assert.False(ui.Events.IsPointerOverUi(1));
    }

    [Fact]
    public void PointerOverUi_IsTrueOverATarget_AndWhileAPressThatBeganOnOneIsHeld()
    {
        // The panel has no handler: being a raycast target is enough to count as UI.
        using var ui = new UiHost(1920, 1080, canvas => UiHost.Box(canvas.RectTransform, "Panel", 0, 0, 400, 400));

        ui.MoveTo(new Vector2(1000, 600));
        Assert.False(ui.Events.IsPointerOverUi());
        ui.MoveTo(new Vector2(200, 200));
        Assert.True(ui.Events.IsPointerOverUi());
        ui.Down(new Vector2(200, 200));
        ui.MoveTo(new Vector2(1000, 600));
        // (1000, 600) is outside the panel, where the answer was false before. The held press
        // keeps it true until Up.
        Assert.True(ui.Events.IsPointerOverUi());
        ui.Up();
        Assert.False(ui.Events.IsPointerOverUi());
    }

    [Fact]
    public void Button_RunsPersistentThenRunTimeListeners_OnlyWhileInteractable()
    {
        var calls = new List<string>();
        Button button = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            button = UiHost.Box(canvas.RectTransform, "Button", 100, 100, 200, 80).SceneObject.AddComponent<Button>();
            // Added while the scene is built, the other listener afterwards; the expected list has
            // this one first.
            button.OnClick.AddPersistentListener(() => calls.Add("scene"));
        });
        button.OnClick.AddListener(() => calls.Add("run time"));
        var at = new Vector2(200, 140);

        ui.Click(at);
        // The second click must add nothing, so the list still has two entries.
        button.Interactable = false;
        ui.Click(at);

        Assert.Equal(new[] { "scene", "run time" }, calls);
    }

    [Fact]
    public void ColourTint_AndSpriteSwap_FollowTheButtonsState()
    {
        var pressedSprite = new Sprite(new Texture(4, 4, "pressed"));
        Image tinted = null!, swapped = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            tinted = UiHost.Box(canvas.RectTransform, "Tinted", 100, 100, 200, 80);
            var b = tinted.SceneObject.AddComponent<Button>();
            // A fade of zero puts the tint at its target at once; with a longer one the checks
            // right after Down and Up would read a colour in between.
            b.Colors = ColorBlock.Default with { Pressed = Color.Red, FadeDuration = 0 };
            swapped = UiHost.Box(canvas.RectTransform, "Swapped", 400, 100, 200, 80);
            var s = swapped.SceneObject.AddComponent<Button>();
            s.Transition = Transition.SpriteSwap;
            // Only the pressed sprite is given; the null entries leave nothing to swap in for the
            // other states.
            s.SpriteState = new SpriteState(null, pressedSprite, null);
        });

        ui.Down(new Vector2(200, 140));
        Assert.Equal(Color.Red, tinted.Tint);
        ui.Up();
        // After the release the pointer still rests on the button, so it goes to the highlighted
        // colour, not to the normal one.
        Assert.Equal(ColorBlock.Default.Highlighted, tinted.Tint);

        ui.Down(new Vector2(500, 140));
        Assert.Same(pressedSprite, swapped.ActiveSprite);
        ui.Up();
        // The pointer is still over this button too, but no sprite was given for that state, so
        // the override is cleared.
        Assert.Null(swapped.ActiveSprite);
    }
}
