/*
 * Checks scene loading, object lookup and template instantiation in a headless host. Scenes are
 * registered under a number with a builder, which is either a plain action or an iterator that
 * yields its progress. A load request is only queued, so the tests call Step to carry it out
 * before looking at the result. The second class covers a builder that fails halfway.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Scenes;

public class SceneTests
{
    [Fact]
    public void PersistentRoot_SurvivesLoads_AndASecondCopyRemovesItself()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register(0, "Boot", s => s.Create("Root").AddComponent<PersistentRoot>());
        scenes.Register(1, "Menu", s => s.Create("MenuThing"));
        host.LoadScene(0);
        var first = scenes.FindObjectOfType<PersistentRoot>();
        Assert.NotNull(first);

        scenes.LoadScene(1);
        host.Step();
        Assert.Equal(1, scenes.ActiveSceneNumber);
        Assert.Same(first, scenes.FindObjectOfType<PersistentRoot>());
        Assert.Null(scenes.Find("Boot"));

        scenes.LoadScene(0);
        // The load lands at the end of the first frame and builds a second root, which finds the
        // persistent one in its Awake and destroys itself. The second frame leaves room for that
        // removal.
        host.Step(2);
        Assert.Same(first, scenes.FindObjectOfType<PersistentRoot>());
        Assert.Single(scenes.FindObjectsOfType<PersistentRoot>());
        Assert.Single(scenes.Persistent.RootObjects);
    }

    [Fact]
    public void LoadScene_TakesEffectAtTheEndOfTheFrame_AndUnloadsTheOldScene()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var scenes = host.Engine.Scenes;
        scenes.Register(1, "Next", s => s.Create("next").AddComponent(new Recorder { Journal = journal }));
        host.Open(s => s.Create("old").AddComponent(new Recorder
        {
            Journal = journal,
            OnUpdate = self =>
            {
                // The request is only queued, so the scene number read on the next line is still
                // 0.
                self.Engine.Scenes.LoadScene(1);
                journal.Add(self.Engine.Scenes.ActiveSceneNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
            },
        }));
        journal.Clear();
        host.Step();
        // The old scene is torn down before the new one wakes. There is no next.Start, because
        // that belongs to the following frame.
        Assert.Equal("old.Start old.Update 0 old.OnDisable old.OnDestroy next.Awake next.OnEnable", string.Join(' ', journal));
        Assert.Equal(1, scenes.ActiveSceneNumber);
    }

    [Fact]
    public void LoadSceneAsync_ProgressRisesAcrossFrames_AndTheLoadedEventFiresOnce()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register(1, "Big", BigScene);
        host.Open(s => s.Create("current"));
        var events = new List<(int, LoadSceneMode)>();
        scenes.SceneLoaded += (scene, mode) => events.Add((scene.Number, mode));

        var op = scenes.LoadSceneAsync(1);
        var progress = new List<float>();
        // The limit of 20 frames turns a load that does not finish into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 20 && !op.IsDone; i++)
        {
            host.Step();
            progress.Add(op.Progress);
            // The old scene stays active until the operation is done, so a half-built scene is not
            // shown as the current one.
            Assert.Equal(op.IsDone ? 1 : 0, scenes.ActiveSceneNumber);
        }

        Assert.True(op.IsDone);
        Assert.True(progress.Count >= 5, $"took {progress.Count} frames");
        // Comparing with a sorted copy checks that progress does not fall; equal neighbours are
        // allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[^2] < 1f && progress[^1] == 1f);
        Assert.Equal(new[] { (1, LoadSceneMode.Single) }, events);
        Assert.NotNull(scenes.Find("piece9"));
        Assert.Null(scenes.Find("current"));
        // Further frames would reveal an event raised a second time.
        host.Step(3);
        Assert.Single(events);
    }

    [Fact]
    public void Additive_And_Reload_AlsoRaiseTheLoadedEvent()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register(1, "Extra", s => s.Create("extra"));
        host.Open(s => s.Create("main"));
        var events = new List<string>();
        scenes.SceneLoaded += (scene, mode) => events.Add($"{scene.Number}:{mode}");
        // An additive load keeps the existing objects and leaves scene 0 active, so the reload
        // below rebuilds scene 0. That reload counts as a single load and therefore drops the
        // extra scene as well.
        scenes.LoadScene(1, LoadSceneMode.Additive);
        host.Step();
        Assert.NotNull(scenes.Find("main"));
        Assert.NotNull(scenes.Find("extra"));
        Assert.Equal(0, scenes.ActiveSceneNumber);
        scenes.ReloadActiveScene();
        host.Step();
        Assert.Equal(new[] { "1:Additive", "0:Single" }, events);
        Assert.Null(scenes.Find("extra"));
    }

    [Fact]
    public void Finding_ByType_Name_Tag_Children_AndSendMessage()
    {
        using var host = new HeadlessHost();
        SceneObject? car = null;
        host.Open(s =>
        {
            car = s.Create("Car");
            car.Tag = "Player";
            var body = car.CreateChild("Body");
            body.CreateChild("NOSEffect", active: false).AddComponent<Listener>();
            body.AddComponent<Listener>();
            s.Create("Hidden", active: false).AddComponent<Listener>();
        });
        var scenes = host.Engine.Scenes;
        Assert.Same(car, scenes.FindWithTag("Player"));
        Assert.Equal("Body", scenes.Find("Body")!.Name);
        // Scene-wide lookup by name skips inactive objects, and so does the lookup by type below,
        // which leaves Body's listener as the single match.
        Assert.Null(scenes.Find("Hidden"));
        Assert.Null(scenes.Find("NOSEffect"));
        Assert.NotNull(scenes.Find("Car/Body"));
        Assert.Single(scenes.FindObjectsOfType<Listener>());
        Assert.NotNull(car!.FindChild("Body"));
        // A bare name searches direct children, and NOSEffect is a grandchild. The path on the
        // next line reaches it, even though it is inactive.
        Assert.Null(car.FindChild("NOSEffect"));
        Assert.NotNull(car.FindChild("Body/NOSEffect"));
        // The two are Body and the inactive NOSEffect; Hidden lies outside the car.
        Assert.Equal(2, car.GetComponentsInChildren<Listener>(includeInactive: true).Count);
        Assert.Same(car.FindChild("Body")!.GetComponent<Listener>(), car.GetComponentInChildren<Listener>());

        var body = car.FindChild("Body")!;
        body.SendMessage(nameof(Listener.Hear));
        // A message without a matching method is ignored, so it neither throws nor changes the
        // count.
        body.SendMessage("NotThere");
        Assert.Equal(1, body.GetComponent<Listener>()!.Heard);
    }

    [Fact]
    public void Instantiate_BuildsAFreshCopyEachTime_AtThePose()
    {
        using var host = new HeadlessHost();
        host.Open(s => s.Create("world"));
        var template = new Template("Cone", root =>
        {
            root.Tag = "Obstacle";
            root.CreateChild("Tip").Transform.LocalPosition = new Vector3(0, 1, 0);
        });
        var a = host.Engine.Instantiate(template, new Vector3(5, 0, 0), Transform.FromEuler(0, 90, 0));
        var b = host.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal("Cone", a.Name);
        // The yaw of 90 leaves the tip's offset (0, 1, 0) unchanged, since it lies on the turning
        // axis, so only the position (5, 0, 0) is added.
        Assert.Equal(new Vector3(5, 1, 0), a.FindChild("Tip")!.Transform.Position);
        Assert.Equal(2, host.Engine.Scenes.FindObjectsWithTag("Obstacle").Count);
    }

    /// <summary>
    /// Yields 0.1, 0.2 and so on up to 1 after creating a piece, giving the loader a point where it
    /// can pause until a later frame.
    /// </summary>
    private static IEnumerable<float> BigScene(Scene scene)
    {
        for (var i = 0; i < 10; i++)
        {
            scene.Create($"piece{i}");
            yield return (i + 1) / 10f;
        }
    }

    /// <summary>A root that outlives scene loads; a later copy finds the first and removes itself.</summary>
    private sealed class PersistentRoot : Behaviour
    {
        protected override void Awake()
        {
            foreach (var other in FindObjectsOfType<PersistentRoot>())
            {
                // Only a copy already in the persistent scene counts as the first. The very first
                // root finds no such copy and goes on to make itself persistent.
                if (other != this && other.SceneObject.Scene == Engine.Scenes.Persistent)
                {
                    Destroy(SceneObject);
                    // Without this return the duplicate would go on to mark itself as persistent
                    // too.
                    return;
                }
            }

            DontDestroyOnLoad(SceneObject);
        }
    }

    private sealed class Listener : Behaviour
    {
        public int Heard;

        public void Hear() => Heard++;
    }
}

public class FailingSceneTests
{
    [Fact]
    public void ABuilderThatThrows_LeavesTheCurrentSceneInPlace_AndNothingHalfBuilt()
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        var scenes = host.Engine.Scenes;
        scenes.Register(1, "Broken", Broken);
        scenes.Register(0, "Current", s => s.Create("current"));
        host.LoadScene(0);
        // After the failure IsLoading is false while the operation stays not done, so code that
        // waits on IsDone alone would not notice that the load had ended.
        var op = scenes.LoadSceneAsync(1);
        host.Step(5);
        Assert.Equal(0, scenes.ActiveSceneNumber);
        Assert.NotNull(scenes.Find("current"));
        Assert.Null(scenes.Find("half"));
        Assert.False(scenes.IsLoading);
        Assert.False(op.IsDone);
        Assert.True(host.Engine.Log.Contains("building a scene", Platform.Services.LogLevel.Error));
    }

    private static IEnumerable<float> Broken(Scene scene)
    {
        // Creates an object and yields before throwing, so there is partial content that the
        // loader has to discard.
        scene.Create("half");
        yield return 0.5f;
        throw new InvalidDataException("level file is malformed");
    }
}
