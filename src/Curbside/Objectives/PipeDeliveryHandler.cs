using Curbside.Driving;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Objectives;

/// <summary>
/// A level's pipe job, in order: pick a pipe up, deliver it, and only then park. Until every pipe is
/// delivered the bay is closed (its parking spot switched off, its paint dimmed and its glow out); the
/// guidance arrow's goal moves from the stack to the drop zone to the bay, and a line on the driving
/// screen says what to do next. Everything it reads lives in the level's world, not on the vehicle, so
/// a revive keeps whatever was delivered.
/// </summary>
public class PipeDeliveryHandler : Behaviour
{
    public const string PickUpText = "Pick up the pipe";
    public const string DeliverText = "Deliver the pipe";
    public const string ParkText = "Park in the bay";

    /// <summary>The level's pipe stacks, each with the drop zone its pipe is for, in the same order.</summary>
    public PipePickup[] pipes = [];

    public ActivatePipe[] drops = [];

    /// <summary>The bay's parking spot, off until the job is done.</summary>
    public SceneObject? parkingSpot;

    public MeshRenderer? bayPaint;

    public Material? openPaint;

    public Material? closedPaint;

    public SceneObject? bayGlow;

    /// <summary>The guidance arrow's goal for this level, moved as the job goes on.</summary>
    public Transform? arrowTarget;

    /// <summary>Where the arrow points once everything is delivered: the bay (or the level's own goal).</summary>
    public System.Numerics.Vector3 finalTarget;

    public SceneObject? hintParent;

    public Text? hintText;

    /// <summary>The stage shown now; -1 before the first frame.</summary>
    private int _stage = -1;
    private int _pipe = -1;
    private Play.ZKGameplayManager? _game;

    /// <summary>What the player is to do now.</summary>
    public PipeStage stage { get; private set; }

    /// <summary>Whether every pipe has been delivered and the bay is open.</summary>
    public bool bayOpen => stage == PipeStage.Park;

    protected override void Start()
    {
        // Found once: a search of the scene every frame would cost more than the job itself.
        _game = FindObjectOfType<Play.ZKGameplayManager>();
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDisable() => hintParent?.SetActive(false);

    private void Refresh()
    {
        // The first pipe not yet delivered sets the stage; a pipe on the roof is the one to deliver.
        var next = -1;
        var carriedOne = -1;
        for (var i = 0; i < pipes.Length; i++)
        {
            if (pipes[i].delivered)
            {
                continue;
            }

            if (next < 0)
            {
                next = i;
            }

            if (carriedOne < 0 && pipes[i].isCarried)
            {
                carriedOne = i;
            }
        }

        var now = next < 0 ? PipeStage.Park : carriedOne >= 0 ? PipeStage.Deliver : PipeStage.PickUp;
        var which = carriedOne >= 0 ? carriedOne : next;
        if ((int)now != _stage || which != _pipe)
        {
            _stage = (int)now;
            _pipe = which;
            stage = now;
            Show(now, which);
        }

        // The line is a driving aid: shown while the clock runs and the driving controls show (not in the
        // fly-through, a cut scene, the pause or the result).
        var driving = TQVehicleControl.instance is { IsAlive: true, controlsHidden: false } && _game is { IsAlive: true, timerPaused: false };
        if (hintParent is not null && hintParent.ActiveSelf != driving)
        {
            hintParent.SetActive(driving);
        }
    }

    private void Show(PipeStage now, int which)
    {
        var open = now == PipeStage.Park;
        parkingSpot?.SetActive(open);
        bayGlow?.SetActive(open);
        if (bayPaint is not null && (open ? openPaint : closedPaint) is { } paint)
        {
            bayPaint.SharedMaterial = paint;
        }

        if (arrowTarget is not null)
        {
            arrowTarget.Position = now switch
            {
                PipeStage.PickUp => pipes[which].Transform.Position,
                // Its own drop zone, unless another pipe has filled that one.
                PipeStage.Deliver when which < drops.Length && drops[which].SceneObject.ActiveSelf => drops[which].Transform.Position,
                PipeStage.Deliver => FirstOpenDrop(),
                _ => finalTarget,
            };
        }

        if (hintText is not null)
        {
            var line = now switch
            {
                PipeStage.PickUp => PickUpText,
                PipeStage.Deliver => DeliverText,
                _ => ParkText,
            };
            // With more than one pipe the line says which one this is.
            hintText.Value = pipes.Length > 1 && now != PipeStage.Park ? $"{line} ({Delivered() + 1} of {pipes.Length})" : line;
        }

        Log.Info(now switch
        {
            PipeStage.PickUp => "Pipe job: pick up",
            PipeStage.Deliver => "Pipe job: deliver",
            _ => "Pipe job: park",
        });
    }

    private int Delivered()
    {
        var count = 0;
        foreach (var pipe in pipes)
        {
            count += pipe.delivered ? 1 : 0;
        }

        return count;
    }

    private System.Numerics.Vector3 FirstOpenDrop()
    {
        foreach (var drop in drops)
        {
            if (drop.SceneObject.ActiveSelf)
            {
                return drop.Transform.Position;
            }
        }

        return finalTarget;
    }
}

/// <summary>What a pipe level asks of the player now.</summary>
public enum PipeStage
{
    PickUp,
    Deliver,
    Park,
}
