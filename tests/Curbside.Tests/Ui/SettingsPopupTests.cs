/*
 * Boots the game to its main menu and works the popups found there, instead of building panels by
 * hand. Open boots, shows the settings popup and steps one frame; the properties and Chips then
 * look up the parts of the popup by name. Stored values must be set before the boot so that the
 * popup opens on them. The tests press buttons or set slider values, then check the store, the
 * audio sources, the graphics settings and the visible state.
 */
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Scenes.Menu;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Ui;

/// <summary>The menus' popups of the global canvas as a player meets them: settings, not enough coins.</summary>
public class SettingsPopupTests : GameFixture
{
    /// <summary>
    /// Looked up on each use, so it is valid only once a boot has created the canvas manager.
    /// </summary>
    private ZKGlobalCanvasManager Canvas => ZKGlobalCanvasManager.instance!;

    private SceneObject Settings => Canvas.popupPanels[GamePopups.Settings].panel!.SceneObject;

    private SceneObject Card => Settings.FindChild("Card")!;

    [Theory]
    [InlineData(null, 2)]
    [InlineData(4, 4)]
    public void TheQualityRow_MarksTheStoredLevel(int? stored, int lit)
    {
        // A null row leaves the store untouched, which checks the default: level 2 is then the
        // marked one.
        if (stored is { } level)
        {
            Store.SetInt(StoreKeys.GameQuality, level);
        }

        Open();
        Assert.Equal(6, Chips().Count);
        // Comparing the whole sequence of flags demands that the expected chip is marked and the
        // other five are not.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == lit), Chips().Select(c => c.GetComponent<Image>()!.Color == MenuPopups.SelectedQuality));
        Assert.Equal(["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], Chips().Select(c => c.FindChild("Label")!.GetComponent<Text>()!.Value));
    }

    [Fact]
    public void AQualityPress_IsAppliedAtOnce_AndTheMarkMoves()
    {
        Open();
        Chips()[0].GetComponent<Button>()!.Press();
        Assert.Equal(0, Engine.Graphics.Quality.LevelIndex);
        Assert.False(Engine.Graphics.Quality.Current.Shadows);
        Host.Step();
        Assert.Equal(MenuPopups.SelectedQuality, Chips()[0].GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, Chips()[2].GetComponent<Image>()!.Color);
        Assert.Equal(0, Store.GetInt(StoreKeys.GameQuality, -1));
    }

    [Fact]
    public void TheSliders_OpenAtTheStoredVolumes_AndStoreAndApplyWhatIsSet()
    {
        // Only the sound volume is stored, so the music slider must show its default of 1 while
        // sound shows 0.6.
        Store.SetFloat(StoreKeys.SoundVolume, 0.6f);
        Open();
        var music = Card.FindChild(MenuPopups.MusicSliderName)!.GetComponent<Slider>()!;
        var sound = Card.FindChild(MenuPopups.SoundSliderName)!.GetComponent<Slider>()!;
        Assert.Equal(1f, music.Value);
        Assert.Equal(0.6f, sound.Value);

        music.Value = 0.25f;
        Assert.Equal(0.25f, Store.GetFloat(StoreKeys.MusicVolume, -1));
        Assert.Equal(0.25f, ZKAudioManager.instance!.bgmAudioSource!.Volume);
        // Each slider must write its own key only: moving music leaves sound at 0.6, and silencing
        // sound later leaves music at 0.25.
        Assert.Equal(0.6f, Store.GetFloat(StoreKeys.SoundVolume, -1));

        sound.Value = 0f;
        Assert.Equal(0f, Store.GetFloat(StoreKeys.SoundVolume, -1));
        Assert.Equal(0f, ZKAudioManager.instance.sfxAudioSource!.Volume);
        Assert.Equal(0.25f, Store.GetFloat(StoreKeys.MusicVolume, -1));
    }

    [Fact]
    public void TheControlTypeRow_LiesBelowTheVolumes_InsideTheCard_WithAChipPerType()
    {
        Open();
        var row = Card.FindChild(MenuPopups.ControlTypeRowName)!.GetComponent<RectTransform>()!;
        var effects = Card.FindChild(MenuPopups.SoundSliderName)!.GetComponent<RectTransform>()!;
        var card = Card.GetComponent<RectTransform>()!;
        // Children without a Button are left out, so the names compared are those of the chips
        // alone.
        Assert.Equal(MenuPopups.ControlTypeNames, row.Transform.Children.Where(c => c.SceneObject.GetComponent<Button>() is not null).Select(c => c.SceneObject.Name));
        // Screen Y grows upwards here, so lying below means that the row's top edge is under the
        // slider's bottom edge.
        Assert.True(row.ScreenBounds.YMax < effects.ScreenBounds.Y, "the row lies below the sound slider");
        Assert.True(row.ScreenBounds.Y > card.ScreenBounds.Y, "the row lies inside the card");
        // Half a pixel of slack absorbs rounding in the layout.
        Assert.True(row.ScreenBounds.XMax <= effects.ScreenBounds.XMax + 0.5f, "the chips end where the sliders end");
    }

    [Fact]
    public void TheCloseButton_ClosesTheSettings()
    {
        Open();
        Card.FindChild(MenuPopups.CloseButtonName)!.GetComponent<Button>()!.Press();
        Assert.False(Settings.ActiveSelf);
        Assert.False(Canvas.popupParent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NotEnoughCoins_ShowsTheBalance_AndOkCloses()
    {
        // Set before the boot, so the popup has to show this balance and not an authored text.
        UserStatsManger.coins = 900;
        MenuFlow.BootToMainMenu(Host);
        Canvas.showPopup(GamePopups.NotEnoughCoins);
        Host.Step();
        var popup = Canvas.popupPanels[GamePopups.NotEnoughCoins].panel!.SceneObject;
        var card = popup.FindChild("Card")!;
        Assert.Equal("900", card.FindChild("Balance")!.FindChild("Amount")!.GetComponent<Text>()!.Value);
        card.FindChild(MenuPopups.CloseButtonName)!.GetComponent<Button>()!.Press();
        Assert.False(popup.ActiveSelf);
    }

    private void Open()
    {
        MenuFlow.BootToMainMenu(Host);
        Canvas.showPopup(GamePopups.Settings);
        Host.Step();
    }

    /// <summary>
    /// Takes every child of the row in sibling order, so a chip's index is also its quality level.
    /// </summary>
    private List<SceneObject> Chips() => Card.FindChild(MenuPopups.QualityRowName)!.Transform.Children.Select(t => t.SceneObject).ToList();
}
