using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Driving;

/// <summary>
/// Gives every direct child a fresh random turn each frame, Euler angles (r, 90, 0) with r anywhere in
/// 0..360 degrees: faster than the eye can follow, so blades under it read as a spinning blur (the
/// workshop's extractor fan on the main menu).
/// </summary>
public class RandomRotationApplier : Behaviour
{
    private readonly Random _random = new();

    protected override void Update()
    {
        // By index: the frame loop allocates nothing.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].LocalEulerAngles = new Vector3(_random.NextSingle() * 360f, 90f, 0f);
        }
    }
}
