using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Play;

namespace Curbside.Objectives;

/// <summary>
/// The success camera move on the main camera, enabled by a parking spot: the follow camera lets go,
/// the clock stops, and the camera rises to a random point 8 to 15 units above where it was, looking
/// at the vehicle, and ends the level once it gets there.
/// </summary>
public class ParkedSuccessfulAnimation : Behaviour
{
    private const float ArrivedDistance = 1f;

    /// <summary>Offset of the end point, subtracted from the start; drawn when enabled.</summary>
    public Vector3 dest;

    /// <summary>Share of the remaining way covered per second.</summary>
    public float speed = 3f;

    /// <summary>What the level ends with.</summary>
    public bool success;

    /// <summary>Camera position when enabled.</summary>
    public Vector3 initialPosition;

    private ZKGameplayManager? _game;

    public void animComplete()
    {
        _game?.levelComplete(success);
        Enabled = false;
    }

    protected override void OnEnable()
    {
        dest = new Vector3(Draw(5, -5), Draw(-8, -15), 0);
        if (Camera.FindMain(Engine)?.GetComponent<VehicleCameraController>() is { } follow)
        {
            follow.Enabled = false;
        }

        initialPosition = Transform.Position;
        _game = FindObjectOfType<ZKGameplayManager>();
        if (_game is not null)
        {
            _game.timerPaused = true;
        }
    }

    protected override void Update()
    {
        var end = initialPosition - dest;
        Transform.Position = Vector3.Lerp(Transform.Position, end, Math.Clamp(speed * Time.DeltaTime, 0f, 1f));
        if (_game is not null)
        {
            Transform.LookAt(_game.player.Transform);
        }

        if (Vector3.Distance(Transform.Position, end) < ArrivedDistance)
        {
            animComplete();
        }
    }

    /// <summary>A whole number from <paramref name="inclusive"/> toward <paramref name="exclusive"/>, which it never reaches.</summary>
    private static int Draw(int inclusive, int exclusive) =>
        inclusive + (Math.Sign(exclusive - inclusive) * Random.Shared.Next(Math.Abs(exclusive - inclusive)));
}
