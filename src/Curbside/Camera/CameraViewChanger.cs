using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;

namespace Curbside.Cameras;

/// <summary>
/// A view button of the driving screen: its click picks one of the follow camera's views, and its
/// image shows, every frame, whether that view is the current one, whatever changed it.
/// </summary>
public class CameraViewChanger : Behaviour
{
    /// <summary>The follow-view index this button selects.</summary>
    public int viewIndex;

    /// <summary>Shown while another view is current; by default the image's own sprite.</summary>
    public Sprite? unselectedSprite;

    /// <summary>Shown while this view is current; by default the button's pressed sprite.</summary>
    public Sprite? selectedSprite;

    private Action? _select;
    private Button? _button;

    public void selectView()
    {
        if (FollowCamera() is { } follow)
        {
            follow.FollowViewIndex = viewIndex;
        }

        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = selectedSprite;
        }
    }

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _select ??= selectView;
        _button?.OnClick.AddListener(_select);
    }

    protected override void OnDisable()
    {
        _button?.OnClick.RemoveListener(_select!);
        _button = null;
    }

    protected override void Start()
    {
        unselectedSprite ??= GetComponent<Image>()?.Sprite;
        selectedSprite ??= GetComponent<Button>()?.SpriteState.Pressed;
    }

    protected override void Update()
    {
        if (FollowCamera() is { } follow && GetComponent<Image>() is { } image)
        {
            image.Sprite = follow.FollowViewIndex == viewIndex ? selectedSprite : unselectedSprite;
        }
    }

    private VehicleCameraController? FollowCamera() =>
        Camera.FindMain(Engine)?.GetComponent<VehicleCameraController>();
}
