using Curbside.Content;
using Curbside.Platform.Scenes;
using Curbside.Progression;
using Curbside.Ui;

namespace Curbside.Selection;

/// <summary>
/// The showroom's list of vehicle models, in vehicle-catalogue order, and the one on display. It opens
/// on the vehicle the player drives; the handlers of the showroom read and step <see cref="displayIndex"/>.
/// </summary>
public class ZKItemShowcaseManager : Behaviour
{
    public ZKItemShowcase3D[] showcaseItems = [];

    public int displayIndex;

    protected override void Start()
    {
        // The stored selection is only a number in the store: one past the list (a shorter catalogue,
        // an edited settings file) opens the showroom on the first vehicle instead of on nothing.
        var stored = ZKInGameItemsManager.instance is { IsAlive: true } items ? items.selectedItem : 0;
        displayIndex = (uint)stored < (uint)showcaseItems.Length ? stored : 0;
        if (ZKAudioManager.instance is { IsAlive: true } audio)
        {
            audio.playBGM(GameSounds.ShowroomMusic);
        }

        Time.TimeScale = 1f;
    }
}
