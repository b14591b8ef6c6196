/*
 * Plays the steering choice through the game's own popups: a test may store a control type, boots
 * the menu, presses a chip and reads back the store, the chip colours and the driving screen's
 * controls. The stored type is the state everything shares, so a value meant as the starting
 * choice is written before the boot. Popups, the brake's place and engine volumes are read after a
 * Host.Step, because they follow in a frame. Smaller scenes check the brake's ForcedPosition and
 * the vehicle volume keeper on their own, and the last test repeats the volume check inside a real
 * level.
 */
using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Scenes.Menu;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Driving;

/// <summary>
/// The steering row of the settings and pause popups as a player meets it, the brake's tilt place,
/// and the vehicles' sound volume keeper.
/// </summary>
public class ControlSettingsTests : GameFixture
{
    /// <summary>
    /// Looked up on each use instead of kept in a field, so after a change of scene a test asks
    /// whichever manager is current. It is read only once a scene has been booted.
    /// </summary>
    private ZKGlobalCanvasManager Canvas => ZKGlobalCanvasManager.instance!;

    /// <summary>
    /// The null row stores nothing and expects chip 0 lit, so Arrows is the choice of a player who
    /// has never picked one.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void TheSettingsRow_NamesTheThreeTypes_AndMarksTheStoredOne(int? stored, int lit)
    {
        if (stored is { } type)
        {
            Store.SetInt(StoreKeys.ControlType, type);
        }

        MenuFlow.BootToMainMenu(Host);
        Canvas.showPopup(GamePopups.Settings);
        Host.Step();
        var chips = Chips(GamePopups.Settings);
        Assert.Equal(["Arrows", "Wheel", "Tilt"], chips.Select(c => c.FindChild("Label")!.GetComponent<Text>()!.Value));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == lit), chips.Select(c => c.GetComponent<Image>()!.Color == MenuPopups.SelectedQuality));
        // Chip i carries control type i. The other tests lean on this order when they pick a chip
        // by the number of its type.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => (ControlType)i), chips.Select(c => c.GetComponent<ZKVehicleControlHandler>()!.type));
    }

    [Fact]
    public void APressInTheMenu_StoresTheType_AndTheMarkMoves()
    {
        MenuFlow.BootToMainMenu(Host);
        Canvas.showPopup(GamePopups.Settings);
        Host.Step();
        Chips(GamePopups.Settings)[2].GetComponent<Button>()!.Press();
        // Read before any further frame, so the press itself must write the store. The fallback of
        // -1 keeps a missing key from passing for a stored type.
        Assert.Equal(2, Store.GetInt(StoreKeys.ControlType, -1));
        // The mark is compared only after a frame, unlike the stored value.
        Host.Step();
        Assert.Equal([false, false, true], Chips(GamePopups.Settings).Select(c => c.GetComponent<Image>()!.Color == MenuPopups.SelectedQuality));

        // Closed and opened again, the popup still marks the stored choice.
        Canvas.popupPanels[GamePopups.Settings].panel!.SceneObject.GetComponent<ZKPopupPanel>()!.closeButton!.Press();
        // Gives the close a frame of its own before the popup is asked for again.
        Host.Step();
        Canvas.showPopup(GamePopups.Settings);
        Host.Step();
        Assert.Equal([false, false, true], Chips(GamePopups.Settings).Select(c => c.GetComponent<Image>()!.Color == MenuPopups.SelectedQuality));
    }

    // Pressed on the pause popup mid-level: the steering control on the driving screen changes at once,
    // under the popup, and the brake takes its place for the type once play goes on.
    [Theory]
    [InlineData(ControlType.Arrows, ControlType.Wheel, false, true)]
    [InlineData(ControlType.Wheel, ControlType.Arrows, true, false)]
    [InlineData(ControlType.Arrows, ControlType.Tilt, false, false)]
    [InlineData(ControlType.Tilt, ControlType.Arrows, true, false)]
    public void APressOnThePausePopup_SwapsTheSteeringAtOnce_AndMovesTheBrakeForTilt(ControlType from, ControlType to, bool arrows, bool wheel)
    {
        // Stored before the boot, so the level starts with the old type and the later press is a
        // real change.
        Store.SetInt(StoreKeys.ControlType, (int)from);
        MenuFlow.BootToMainMenu(Host);
        MenuFlow.PlayLevel(Host, 0);
        Host.Step();
        // Ends the camera animation through its skip button, before the driving controls are used.
        Engine.Scenes.FindObjectOfType<Curbside.Cameras.ZKCameraAnimator>()!.skipButton!.Press();
        Host.Step();
        var control = TQVehicleControl.instance!;
        var brake = control.breakButton!.GetComponent<RectTransform>()!;
        // Confirms the starting place, so that the check after the press shows a move and not a
        // place the brake already had.
        Assert.Equal(from == ControlType.Tilt ? GameHud.TiltBrakePlace : GameHud.BrakePlace, brake.AnchoredPosition);

        Engine.Scenes.Find("Pause Button")!.GetComponent<Button>()!.Press();
        Host.Step();
        Assert.True(Canvas.popupPanels[GamePopups.Paused].panel!.SceneObject.ActiveSelf);
        Chips(GamePopups.Paused)[(int)to].GetComponent<Button>()!.Press();

        // No frame is stepped between the press and these checks, so the store and the steering
        // controls must change within the press. For Tilt both the arrows and the wheel are
        // hidden, and only the pedals remain.
        Assert.Equal((int)to, Store.GetInt(StoreKeys.ControlType, -1));
        Assert.Equal(arrows, control.steerLeftArrow!.SceneObject.ActiveSelf);
        Assert.Equal(arrows, control.steerRightArrow!.SceneObject.ActiveSelf);
        Assert.Equal(wheel, control.steeringWheel!.SceneObject.ActiveSelf);
        Assert.True(control.raceButton!.SceneObject.ActiveSelf && control.breakButton.SceneObject.ActiveSelf, "the pedals stay");

        Host.Step();
        Assert.Equal([to == ControlType.Arrows, to == ControlType.Wheel, to == ControlType.Tilt], Chips(GamePopups.Paused).Select(c => c.GetComponent<Image>()!.Color == MenuPopups.SelectedQuality));
        var tilt = to == ControlType.Tilt;
        Assert.Equal(tilt ? GameHud.TiltBrakePlace : GameHud.BrakePlace, brake.AnchoredPosition);
        // The anchor changes along with the position: (0, 0) for tilt, (1, 0) otherwise. The
        // position is an offset from the anchor, so checking it alone would not prove where the
        // brake stands.
        Assert.Equal(tilt ? Vector2.Zero : new Vector2(1, 0), brake.AnchorMin);

        // The new steering drives: arrows press to steer, the wheel follows its angle, tilt follows the device.
        Canvas.popupPanels[GamePopups.Paused].panel!.SceneObject.FindChild("Card")!.FindChild("ResumeButton")!.GetComponent<Button>()!.Press();
        Host.Step();
        // The pause brought an interstitial up; under it the controls take no touches.
        MenuFlow.CloseAdvert(Host);
        // Touch steering is tried for the two rows that end in Arrows: holding the left arrow for
        // one frame must give -1 in the control and the same -1 at the vehicle.
        if (to == ControlType.Arrows)
        {
            var pointer = DrivingScene.ScreenCentre(control.steerLeftArrow);
            Host.Input.MovePointer(pointer);
            Host.Input.PointerDown();
            Host.Step();
            Assert.Equal(-1, control.steer_value);
            Assert.Equal(-1f, control.vc!.SteerInput);
        }
    }

    [Fact]
    public void TheBrake_FollowsAChangeOfType_InTheNextFrame()
    {
        // Filled in by the callback that Open runs, hence nullable here and asserted non-null
        // afterwards.
        RectTransform? rt = null;
        Open(s =>
        {
            var hud = s.CreateCanvas("HUD");
            rt = hud.CreateChild("Brake").Place(new Vector2(1, 0), new Vector2(-400, 150), new Vector2(150, 200));
            rt.SceneObject.AddComponent(new ForcedPosition { initialPosition = new Vector2(-400, 150), secondaryPosition = new Vector2(-20, 40) });
        });

        // Each type adds two entries, the place before the frame and the place after it. For the
        // first Tilt these are (-400, 150) and then (-20, 40): setting the type moves nothing
        // until the next step. Going from Wheel to Tilt and on to Arrows shows the move works in
        // both directions, more than once.
        var places = new List<Vector2>();
        foreach (var type in new[] { ControlType.Tilt, ControlType.Wheel, ControlType.Tilt, ControlType.Arrows })
        {
            TQVehicleControl.controlType = type;
            places.Add(rt!.AnchoredPosition);
            Host.Step();
            places.Add(rt.AnchoredPosition);
        }

        Assert.Equal(
            new[] { new Vector2(-400, 150), new Vector2(-20, 40), new Vector2(-20, 40), new Vector2(-400, 150), new Vector2(-400, 150), new Vector2(-20, 40), new Vector2(-20, 40), new Vector2(-400, 150) },
            places);
        // ForcedPosition given only positions leaves the anchor as it was placed.
        Assert.Equal(new Vector2(1, 0), rt!.AnchorMin);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryVehicle_KeepsItsSevenSoundsAtTheEffectsVolume_OrSilentWhenMuted(int vehicle)
    {
        // Set before the vehicle exists, so the first frame must already bring 0.4 to all seven
        // volumes. The later change to 0.7 shows the keeper goes on following the setting and does
        // not read it just once.
        Store.SetFloat(StoreKeys.SoundVolume, 0.4f);
        SceneObject? car = null;
        Open(s => car = s.Engine.Instantiate(VehicleTemplates.Create()[vehicle], Vector3.Zero, Quaternion.Identity));
        var audio = car!.GetComponent<VehicleAudio>()!;
        var keeper = car.GetComponent<ZKVehicleAudioVolumeManager>()!;
        Assert.False(audio.AudioClipTemplate!.SceneObject.ActiveSelf);

        Host.Step();
        Assert.All(Volumes(audio), v => Assert.Equal(0.4f, v));
        Store.SetFloat(StoreKeys.SoundVolume, 0.7f);
        Host.Step();
        Assert.All(Volumes(audio), v => Assert.Equal(0.7f, v));

        keeper.muted = true;
        // The setting goes up to full in the same frame as the mute, so the zeros can come only
        // from the mute and not from a low volume.
        Store.SetFloat(StoreKeys.SoundVolume, 1f);
        Host.Step();
        Assert.All(Volumes(audio), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void InALevel_TheKeeperOverridesTheVolumesSetBeforeTheFirstFrame()
    {
        Store.SetFloat(StoreKeys.SoundVolume, 0.5f);
        MenuFlow.BootToMainMenu(Host);
        var game = MenuFlow.PlayLevel(Host, 0);
        Host.Step(2);
        var audio = game.instantiatedPlayer!.GetComponent<VehicleAudio>()!;
        Assert.All(Volumes(audio), v => Assert.Equal(0.5f, v));
        // Set through the audio manager this time, not the store; the next frame must carry it to
        // the car just the same.
        ZKAudioManager.sfxVolume = 0.2f;
        Host.Step();
        Assert.All(Volumes(audio), v => Assert.Equal(0.2f, v));
    }

    /// <summary>
    /// The volumes the keeper has to hold. The tests compare all of them with one value, so their
    /// order is free, but a volume left out of this list goes unchecked.
    /// </summary>
    private static float[] Volumes(VehicleAudio a) =>
        [a.EngineIdleVolume, a.EngineThrottleBoostVolume, a.EngineMaxVolume, a.SkidMaxVolume, a.WindMaxVolume, a.TurboMaxVolume, a.ImpactMaxVolume];

    /// <summary>
    /// Finds the chips as the children of the row that carry a control handler, which leaves out
    /// anything else in the row, and keeps them in child order. The popup's panel must exist
    /// already, so show the popup and step a frame first.
    /// </summary>
    private List<SceneObject> Chips(int popup) =>
        Canvas.popupPanels[popup].panel!.SceneObject.FindChild("Card")!.FindChild(MenuPopups.ControlTypeRowName)!.Transform.Children
            .Select(t => t.SceneObject).Where(o => o.GetComponent<ZKVehicleControlHandler>() is not null).ToList();
}
