using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Ui;

/// <summary>
/// Marks the button on its object as the one the back key (Esc) presses, while nothing covers it: a
/// popup's back button answers while its popup is the top one shown, a screen's back button only while
/// no popup is shown. On an object with a <see cref="ZKButton"/> it only switches that button's
/// <see cref="ZKButton.isBackButton"/> on and off, and the button presses itself.
/// <para>Whether it answers is settled at the end of each frame, for the next, so one press of the key
/// closing a popup does not also reach the screen's back button under it in the same frame.</para>
/// </summary>
public class BackKeyButton : Behaviour
{
    private bool _armed;

    /// <summary>Whether the back key presses this button in the coming frame.</summary>
    public bool armed => _armed;

    // Shown this frame (a popup opened by this very press of the key): it answers from the next frame on.
    protected override void OnEnable() => _armed = false;

    protected override void OnDisable() => _armed = false;

    protected override void Update()
    {
        if (!_armed || GetComponent<ZKButton>() is not null || !Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        GetComponent<Button>()?.Press();
    }

    protected override void LateUpdate()
    {
        _armed = Uncovered();
        if (GetComponent<ZKButton>() is { } button)
        {
            button.isBackButton = _armed;
        }
    }

    private bool Uncovered()
    {
        var parent = ZKGlobalCanvasManager.instance is { IsAlive: true } canvas ? canvas.popupParent : null;
        if (parent is null || !parent.SceneObject.ActiveInHierarchy)
        {
            return true;
        }

        // The popup drawn on top is the last active child of the popup parent.
        var children = parent.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].SceneObject.ActiveSelf)
            {
                return Transform.IsChildOf(children[i]);
            }
        }

        return !Transform.IsChildOf(parent.Transform);
    }
}
