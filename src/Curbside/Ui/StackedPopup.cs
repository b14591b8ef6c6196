using Curbside.Platform.Scenes;

namespace Curbside.Ui;

/// <summary>
/// A popup opened over another (the assists page over the settings or the pause popup, the keys over
/// the assists): closing it hides only itself and leaves the one under it in place, where a
/// <see cref="ZKPopupPanel"/> would hide the whole popup layer. With nothing left under it the layer
/// goes too.
/// </summary>
public class StackedPopup : Behaviour
{
    public void close()
    {
        SceneObject.SetActive(false);
        var parent = Transform.Parent;
        if (parent is null)
        {
            return;
        }

        foreach (var sibling in parent.Children)
        {
            if (sibling.SceneObject.ActiveSelf)
            {
                return;
            }
        }

        ZKGlobalCanvasManager.instance?.hidePopupParent();
    }
}
