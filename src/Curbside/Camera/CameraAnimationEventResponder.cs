using Curbside.Platform.Scenes;

namespace Curbside.Cameras;

/// <summary>Sits on the object whose fly-through clip reports its end, and passes that on to the camera animator.</summary>
public class CameraAnimationEventResponder : Behaviour
{
    public void animationComplete() => FindObjectOfType<ZKCameraAnimator>()?.endAnimaiton();
}
