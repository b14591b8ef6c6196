using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Ui;

namespace Curbside.Ads;

/// <summary>
/// A small advert button on a menu showing one of our other games from the global canvas's pool. Every
/// <see cref="updateDelay"/> seconds it takes another entry (never one another icon shows) and swaps to it
/// by shrinking, changing the picture and growing back; a tap opens the entry's address.
/// </summary>
public class ZKAdvertIcon : Behaviour
{
    /// <summary>The entry on show; may be set before the icon is enabled.</summary>
    public ZKAdvertProperties? properties;

    /// <summary>0 idle, -1 shrinking, 1 growing.</summary>
    public int animating;

    public float updateDelay = 5f;

    public float animationSpeed = 1f;

    private Button? _button;

    /// <summary>Takes the next advert from the pool and starts the swap.</summary>
    public void updateProperties()
    {
        var current = properties?.index ?? -1;
        var next = ZKGlobalCanvasManager.instance is { IsAlive: true } canvas ? canvas.UniqueAdvertIcon(current) : null;
        if (next is not null)
        {
            properties = next;
        }

        // Asked again even when the pool had nothing free: another icon may let an entry go meanwhile.
        Invoke(nameof(updateProperties), updateDelay);
        animating = -1;
    }

    public void performClick()
    {
        if (properties is { } shown)
        {
            Engine.Application.OpenUrl(shown.advertURL);
        }
    }

    protected override void OnEnable()
    {
        updateProperties();
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(performClick);
    }

    protected override void OnDisable()
    {
        if (properties is { } shown && ZKGlobalCanvasManager.instance is { IsAlive: true } canvas)
        {
            canvas.advertIconRemoved(shown.index);
        }

        properties = null;
        _button?.OnClick.RemoveAllListeners();
        _button = null;
        CancelInvoke();
    }

    /// <summary>
    /// The swap, one physics step at a time: the weight scales the current size, so a small weight shrinks
    /// at once and grows back towards 1.01 in a few steps, passing the stop value 1.
    /// </summary>
    protected override void FixedUpdate()
    {
        var t = Math.Clamp(animationSpeed * Time.DeltaTime, 0f, 1f);
        var scale = Transform.LocalScale;
        if (animating == -1)
        {
            if (scale.X > 0.1f || scale.Y > 0.1f || scale.Z > 0.1f)
            {
                Transform.LocalScale = scale * t;
                return;
            }

            // An icon whose pool was empty has no entry: it keeps the picture it has.
            if (properties?.advertIcon is { } sprite && GetComponent<Image>() is { } image)
            {
                image.Sprite = sprite;
            }

            animating = 1;
        }

        if (animating == 1)
        {
            if (scale.X >= 1f && scale.Y >= 1f && scale.Z >= 1f)
            {
                animating = 0;
                return;
            }

            Transform.LocalScale = new Vector3(1.01f) + ((scale - new Vector3(1.01f)) * t);
        }
    }
}
