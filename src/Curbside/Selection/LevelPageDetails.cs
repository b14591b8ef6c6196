using System.Globalization;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Selection;

/// <summary>
/// The level list's side panel for the page the list rests on: its number and name, and which of the
/// three actions it offers: Play on an open level, the video on the offered one, a note on a locked one.
/// Texts are written only when the page or the progress changes.
/// </summary>
public class LevelPageDetails : Behaviour
{
    public Text? numberText;

    public Text? nameText;

    public Text? lockedText;

    public SceneObject? playGroup;

    public SceneObject? videoGroup;

    public SceneObject? lockedGroup;

    /// <summary>The faces of the level tabs by position; the tab of the page the list rests on is lit.</summary>
    public Image[] tabFaces = [];

    public Color tabColor;

    public Color currentTabColor;

    /// <summary>The level names by position.</summary>
    public string[] names = [];

    public ZKLevelSelectionManager? levelSelectionManager;

    // "LEVEL 1", "LEVEL 2" ...: made once, so turning pages makes no garbage.
    private string[] _numbers = [];

    private int _shownPage = -1;
    private int _shownState = -1;

    protected override void Start()
    {
        if (levelSelectionManager is not { IsAlive: true })
        {
            levelSelectionManager = FindObjectOfType<ZKLevelSelectionManager>();
        }

        _numbers = new string[names.Length];
        for (var i = 0; i < _numbers.Length; i++)
        {
            _numbers[i] = "LEVEL " + (i + 1).ToString(CultureInfo.InvariantCulture);
        }

        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (levelSelectionManager is not { } manager)
        {
            return;
        }

        var page = manager.selectedLevelItem;
        var state = ZKLevelLockButton.classify(page);
        if (page == _shownPage && state == _shownState)
        {
            return;
        }

        if ((uint)_shownPage < (uint)tabFaces.Length)
        {
            tabFaces[_shownPage].Color = tabColor;
        }

        if ((uint)page < (uint)tabFaces.Length)
        {
            tabFaces[page].Color = currentTabColor;
        }

        _shownPage = page;
        _shownState = state;
        if (numberText is not null)
        {
            numberText.Value = (uint)page < (uint)_numbers.Length ? _numbers[page] : "LEVEL " + (page + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (nameText is not null)
        {
            nameText.Value = (uint)page < (uint)names.Length ? names[page] : string.Empty;
        }

        playGroup?.SetActive(state == ZKLevelLockButton.Open);
        videoGroup?.SetActive(state == ZKLevelLockButton.Offered);
        lockedGroup?.SetActive(state == ZKLevelLockButton.Locked);
        if (lockedText is not null && state == ZKLevelLockButton.Locked)
        {
            // Levels open in order: the one before it comes first.
            lockedText.Value = "Open level " + page.ToString(CultureInfo.InvariantCulture) + " first";
        }
    }
}
