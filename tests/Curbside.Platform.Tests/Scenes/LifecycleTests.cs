/*
 * Checks when component callbacks run and in what order, from creation to destruction. In the
 * table-driven part, a script drives a fresh host while Recorder components write entries such as
 * "a.Awake" to a shared journal, and the script adds "|" to separate phases. The joined journal
 * must equal the expected text exactly. The other tests cover template fields, adding and
 * destroying components at run time, exceptions and the update list.
 */
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// A row holds a description, a script and the expected journal. Entries are joined with single
    /// spaces, so the expected text must use the same spacing.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, List<string>>, string> Cases => new()
    {
        {
            "created active: awake and enable at once, start before the first update, next frame",
            (host, journal) =>
            {
                host.Open(s => s.Create("a").AddComponent(new Recorder { Journal = journal }));
                journal.Add("|");
                // Start waits for the first frame and runs once, so two frames give one Start and
                // two Updates.
                host.Step(2);
            },
            "a.Awake a.OnEnable | a.Start a.Update a.Update"
        },
        {
            "created inactive: nothing until activated; activation wakes it, start comes next frame",
            (host, journal) =>
            {
                SceneObject? a = null;
                host.Open(s =>
                {
                    a = s.Create("a", active: false);
                    a.AddComponent(new Recorder { Journal = journal });
                });
                // A frame passes while the object is inactive and adds nothing, which is why the
                // expected text begins with the separator.
                host.Step();
                journal.Add("|");
                a!.SetActive(true);
                journal.Add("|");
                host.Step();
            },
            "| a.Awake a.OnEnable | a.Start a.Update"
        },
        {
            "created disabled: awake only; enabling runs OnEnable, then Start in the next frame",
            (host, journal) =>
            {
                Recorder? r = null;
                // Enabled is cleared in the initializer, before the component is added, so
                // OnEnable is held back. The object itself is active, so Awake still runs.
                host.Open(s => r = s.Create("a").AddComponent(new Recorder { Journal = journal, Enabled = false }));
                host.Step();
                journal.Add("|");
                r!.Enabled = true;
                host.Step();
                r.Enabled = false;
                // This frame runs with the component disabled and must add nothing after
                // a.OnDisable.
                host.Step();
            },
            "a.Awake | a.OnEnable a.Start a.Update a.OnDisable"
        },
        {
            "deactivating a parent disables the subtree and stops its updates; reactivating enables it without a second start",
            (host, journal) =>
            {
                SceneObject? parent = null;
                host.Open(s =>
                {
                    parent = s.Create("p");
                    parent.AddComponent(new Recorder { Journal = journal });
                    parent.CreateChild("c").AddComponent(new Recorder { Journal = journal });
                });
                host.Step();
                // Drops the creation and first-frame entries, so a second Start after reactivation
                // would stand out.
                journal.Clear();
                parent!.SetActive(false);
                host.Step();
                journal.Add("|");
                parent.SetActive(true);
                host.Step();
            },
            "p.OnDisable c.OnDisable | p.OnEnable c.OnEnable p.Update c.Update"
        },
        {
            "destroy during Update: gone at once, no further callbacks, OnDisable and OnDestroy at the end of the frame",
            (host, journal) =>
            {
                Recorder? b = null;
                host.Open(s =>
                {
                    s.Create("a").AddComponent(new Recorder
                    {
                        Journal = journal,
                        OnUpdate = self =>
                        {
                            // The object a updates before b, so b has had its Start but gets no
                            // Update. IsAlive turns false at once, while OnDisable and OnDestroy
                            // wait until the updates are over. Destroying b again in the second
                            // frame adds no callbacks.
                            self.Destroy(b!.SceneObject);
                            journal.Add(b.IsAlive ? "b-alive" : "b-gone");
                        },
                    });
                    b = s.Create("b").AddComponent(new Recorder { Journal = journal });
                });
                host.Step();
                journal.Add("|");
                host.Step();
            },
            "a.Awake a.OnEnable b.Awake b.OnEnable a.Start b.Start a.Update b-gone b.OnDisable b.OnDestroy | a.Update b-gone"
        },
        {
            "instantiate during Update: awake and enable at once, start and update in the next frame",
            (host, journal) =>
            {
                var template = new Template("t", root => root.AddComponent(new Recorder { Journal = journal }));
                var made = false;
                host.Open(s => s.Create("a").AddComponent(new Recorder
                {
                    Journal = journal,
                    OnUpdate = self =>
                    {
                        // Update runs every frame, so without this flag the second frame would
                        // make another copy and its entries would spoil the journal.
                        if (!made)
                        {
                            made = true;
                            // Awake and OnEnable run inside this call, in the middle of a's
                            // Update. In the next frame t.Start comes before a.Update, because
                            // pending starts run ahead of the updates.
                            self.Instantiate(template, default, System.Numerics.Quaternion.Identity);
                        }
                    },
                }));
                journal.Clear();
                host.Step();
                journal.Add("|");
                host.Step();
            },
            "a.Start a.Update t.Awake t.OnEnable | t.Start a.Update t.Update"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_RunInTheDocumentedOrder(string scenario, Action<HeadlessHost, List<string>> run, string expected)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        run(host, journal);
        // Assert.True with its own message shows the scenario and both full journals on failure.
        Assert.True(expected == string.Join(' ', journal), $"{scenario}\nexpected: {expected}\nactual:   {string.Join(' ', journal)}");
    }

    [Fact]
    public void Builder_SetsFieldsBeforeAwake()
    {
        using var host = new HeadlessHost();
        string? seen = null;
        var template = new Template("probe", root =>
        {
            // The fields are set after AddComponent returns. If Awake ran inside that call, Seen
            // would still be null and the value would not be reported, so instantiation has to
            // hold Awake back until the builder is done.
            var probe = root.AddComponent<FieldProbe>();
            probe.Value = "from scene data";
            probe.Seen = v => seen = v;
        });
        host.Open(s => s.Create("spawner"));
        host.Engine.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        Assert.Equal("from scene data", seen);
    }

    [Fact]
    public void Awake_AtRunTime_RunsWhenTheComponentIsAdded()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var scene = host.Open(s => { });
        // The scene is already open here, so adding the component runs Awake and OnEnable before
        // the call returns, with no frame needed.
        var obj = scene.Create("late");
        obj.AddComponent(new Recorder { Journal = journal });
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, journal);
    }

    [Fact]
    public void Destroy_Component_LeavesTheObject()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Recorder? r = null;
        var scene = host.Open(s => r = s.Create("a").AddComponent(new Recorder { Journal = journal }));
        host.Step();
        journal.Clear();
        // The component stops being alive and can no longer be found at once, but its OnDisable
        // and OnDestroy wait for the next frame. The object that held it lives on.
        r!.Destroy(r);
        Assert.False(r.IsAlive);
        Assert.Null(r.SceneObject.GetComponent<Recorder>());
        host.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(scene.RootObjects[0].IsAlive);
    }

    [Fact]
    public void Exception_InHeadlessHost_Surfaces()
    {
        using var host = new HeadlessHost();
        host.Open(s => s.Create("bad").AddComponent<Thrower>());
        // With the default host settings an exception from Update passes out through Step.
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("boom", e.Message);
    }

    [Fact]
    public void Exception_WhenNotRethrown_IsLoggedWithComponentAndObject_AndTheFrameGoesOn()
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        var journal = new List<string>();
        host.Open(s =>
        {
            // Created before the good object, so its exception comes first in the frame. Two good
            // updates in two frames show that the loop carried on both times.
            s.Create("bad").AddComponent<Thrower>();
            s.Create("good").AddComponent(new Recorder { Journal = journal });
        });
        host.Step(2);
        Assert.True(host.Engine.Log.Contains("Exception in Update of Thrower on 'bad': InvalidOperationException: boom", Platform.Services.LogLevel.Error));
        Assert.Equal(2, journal.Count(j => j == "good.Update"));
    }

    [Fact]
    public void UpdateOnlyRunsForBehavioursThatOverrideIt()
    {
        using var host = new HeadlessHost();
        host.Open(s =>
        {
            for (var i = 0; i < 10; i++)
            {
                s.Create($"quiet{i}").AddComponent<Quiet>();
            }
        });
        host.Step();
        // The ten components count as active, yet none enters the update list, because Quiet does
        // not override Update.
        Assert.Equal(10, host.Engine.ActiveBehaviourCount);
        Assert.Equal(0, host.Engine.Lifecycle.UpdateCount);
    }

    private sealed class FieldProbe : Behaviour
    {
        public string? Value;
        public Action<string?>? Seen;

        protected override void Awake() => Seen?.Invoke(Value);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Quiet : Behaviour
    {
    }
}
