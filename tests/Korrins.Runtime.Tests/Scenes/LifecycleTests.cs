/*
 * Pins down the order in which a scene calls its components, from Awake to OnDestroy, and where
 * those calls sit within a frame. Most tests add Recorder components that write to one shared
 * journal, step the host or change the tree, and then take the journal to compare it exactly.
 * Awake and OnEnable happen as soon as a component is added to an active object, while Start waits
 * for the next frame's start phase. Hooks on the recorder change the scene in the middle of a
 * pass, to show what happens to objects added, disabled or destroyed there.
 */
using System.Collections;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Tests.Scene;

public class LifecycleTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    /// <summary>
    /// Activity, journal and label are all set before AddComponent, because on an active object
    /// that call already runs Awake and OnEnable. Set later, those entries would miss the shared
    /// journal and carry the label "?".
    /// </summary>
    private Recorder Add(string label, GameObject? parent = null, bool active = true)
    {
        var go = _host.Scene.CreateObject(label, parent);
        go.SetActive(active);
        var r = new Recorder { Journal = _journal, Label = label };
        go.AddComponent(r);
        return r;
    }

    /// <summary>
    /// Hands over the entries since the last call. The list is copied and cleared, not replaced,
    /// because the recorders hold a reference to this same instance.
    /// </summary>
    private List<string> Take()
    {
        var copy = _journal.ToList();
        _journal.Clear();
        return copy;
    }

    [Fact]
    public void ComponentLivesThroughTheWholeLifecycleInOrder()
    {
        var a = Add("a");
        Assert.Equal(["a:Awake", "a:OnEnable"], Take());

        _host.Step();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], Take());
        _host.Step();
        Assert.Equal(["a:Update", "a:LateUpdate"], Take());

        // The component is disabled for one whole frame, which leaves only OnDisable. Enabling it
        // again gives OnEnable but no second Start.
        a.Enabled = false;
        _host.Step();
        a.Enabled = true;
        _host.Step();
        Assert.Equal(["a:OnDisable", "a:OnEnable", "a:Update", "a:LateUpdate"], Take());

        a.GameObject.Destroy();
        Assert.Equal(["a:OnDisable", "a:OnDestroy"], Take());
        Assert.DoesNotContain(_host.Scene.RootObjects, o => o.Name == "a");
        _host.Step();
        Assert.Empty(Take());
    }

    /// <summary>
    /// The child's own flag is active, but the inactive parent holds back even Awake. Activating
    /// the parent then brings the full opening sequence, all by the end of one step.
    /// </summary>
    [Fact]
    public void InactiveObjectIsNotAwokenUntilFirstActivated()
    {
        var parent = _host.Scene.CreateObject("parent");
        parent.SetActive(false);
        var child = Add("child", parent);
        _host.Step();
        Assert.Empty(Take());
        Assert.False(child.GameObject.ActiveInHierarchy);

        parent.SetActive(true);
        _host.Step();
        Assert.Equal(["child:Awake", "child:OnEnable", "child:Start", "child:Update", "child:LateUpdate"], Take());

        // A disabled component awakes with its object but neither enables nor starts.
        var go = _host.Scene.CreateObject("late");
        go.SetActive(false);
        // Enabled is cleared before the component is added, so no OnEnable can slip in ahead of
        // the test.
        var late = new Recorder { Journal = _journal, Label = "late", Enabled = false };
        go.AddComponent(late);
        go.SetActive(true);
        _host.Step();
        Assert.Equal(["late:Awake", "child:Update", "child:LateUpdate"], Take());
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        var spawner = Add("spawner");
        _host.Step();
        Take();
        spawner.OnUpdateDo = _ =>
        {
            // The hook removes itself first; otherwise each later Update would spawn another
            // object.
            spawner.OnUpdateDo = null;
            Add("spawned");
        };

        _host.Step();
        // The new object awakes inside the spawner's Update but gets neither Update nor LateUpdate
        // in this frame. Its Start opens the next one, ahead of the spawner's Update.
        Assert.Equal(["spawner:Update", "spawned:Awake", "spawned:OnEnable", "spawner:LateUpdate"], Take());
        _host.Step();
        Assert.Equal(["spawned:Start", "spawner:Update", "spawned:Update", "spawner:LateUpdate", "spawned:LateUpdate"], Take());
    }

    [Fact]
    public void ObjectsDestroyedOrDisabledDuringUpdateAreSkippedWithoutSkippingOthers()
    {
        var first = Add("first");
        var second = Add("second");
        var third = Add("third");
        var fourth = Add("fourth");
        _host.Step();
        Take();
        // first destroys itself and third (later in the pass) and disables fourth; second must still run once.
        first.OnUpdateDo = _ =>
        {
            first.GameObject.Destroy();
            third.GameObject.Destroy();
            fourth.Enabled = false;
        };

        // The pass must survive changes to the set it is walking: second keeps its single Update,
        // though the object before it and the one after it vanish. Destroyed objects leave the
        // root list at once, while the merely disabled fourth stays in it.
        _host.Step();
        Assert.Equal(
            [
                "first:Update", "first:OnDisable", "first:OnDestroy", "third:OnDisable", "third:OnDestroy",
                "fourth:OnDisable", "second:Update", "second:LateUpdate",
            ],
            Take());
        Assert.True(first.IsDestroyed);
        Assert.Equal(["second", "fourth"], _host.Scene.RootObjects.Select(o => o.Name));
        _host.Step();
        Assert.Equal(["second:Update", "second:LateUpdate"], Take());
    }

    /// <summary>
    /// Unlike an object made during Update, one made during Start joins the same start phase, so b
    /// starts before a's first Update and takes part fully in this frame.
    /// </summary>
    [Fact]
    public void StartRunsBeforeFirstUpdateAlsoForComponentsEnabledByAnotherStart()
    {
        var a = Add("a");
        a.OnStartDo = _ => Add("b");
        Take();
        _host.Step();
        Assert.Equal(["a:Start", "b:Awake", "b:OnEnable", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], Take());
    }

    /// <summary>
    /// Destroy makes two passes over the subtree, so no OnDestroy runs until the whole subtree has
    /// been disabled. Both passes finish before Destroy returns.
    /// </summary>
    [Fact]
    public void DestroyingAParentDisablesThenDestroysTheSubtreeParentsFirst()
    {
        var parent = Add("parent");
        var child = Add("child", parent.GameObject);
        Add("grandchild", child.GameObject);
        Take();

        parent.GameObject.Destroy();

        Assert.Equal(
            [
                "parent:OnDisable", "child:OnDisable", "grandchild:OnDisable",
                "parent:OnDestroy", "child:OnDestroy", "grandchild:OnDestroy",
            ],
            Take());
        Assert.True(child.GameObject.IsDestroyed);
        Assert.Null(_host.Scene.FindComponent<Recorder>(includeInactive: true));
    }

    [Fact]
    public void FrameRunsInputRoutinesSystemsStartUpdateLateUpdateEndOfFrame()
    {
        var steps = new List<string>();
        _host.Loop.AddSystem(new JournalSystem(steps));
        var go = _host.Scene.CreateObject("o");
        var probe = go.AddComponent(new OrderProbe(steps));
        // Runs the routine up to its first yield, so its "routine" mark falls inside the step
        // below, ahead of the systems.
        probe.StartRoutine(probe.Frames());
        steps.Clear();

        // The text is queued before the step; Start reading it back shows that input is handed to
        // the scene before the start phase.
        _host.Input.AddText('x');
        _host.Step();

        Assert.Equal(["routine", "system", "start(input x)", "update", "late", "end of frame"], steps);
    }

    /// <summary>
    /// The disabled component hears no notification and has no OnDisable left to run, but still
    /// gets OnDestroy. Repeating a focus state or the shutdown adds no entries. The later root
    /// object is torn down first.
    /// </summary>
    [Fact]
    public void ApplicationNotificationsReachActiveComponentsAndQuitTearsDown()
    {
        var a = Add("a");
        var off = Add("off");
        off.Enabled = false;
        _host.Step();
        Take();

        _host.Loop.SetFocused(false);
        _host.Loop.SetFocused(false);
        _host.Loop.SetPaused(true);
        _host.Loop.SetPaused(false);
        _host.Loop.SetFocused(true);
        _host.Loop.Shutdown();
        _host.Loop.Shutdown();

        Assert.Equal(
            ["a:Focus(False)", "a:Pause(True)", "a:Pause(False)", "a:Focus(True)", "a:Quit", "off:OnDestroy", "a:OnDisable", "a:OnDestroy"],
            Take());
        Assert.Empty(_host.Scene.RootObjects);
        Assert.True(a.IsDestroyed);
    }

    /// <summary>
    /// "bad" was added first and so updates first; a "good:Update" entry therefore shows that the
    /// pass went on after the exception.
    /// </summary>
    [Fact]
    public void WithoutRethrowAFailingUpdateIsLoggedAndTheFrameGoesOn()
    {
        using var log = LogCapture.Begin();
        _host.Scene.RethrowExceptions = false;
        var bad = Add("bad");
        var good = Add("good");
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        _host.Step();

        Assert.Contains("good:Update", _journal);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("bad (Recorder) Update failed", StringComparison.Ordinal));
    }

    private sealed class JournalSystem(List<string> steps) : IFrameSystem
    {
        public void Step(float deltaTime, float unscaledDeltaTime) => steps.Add("system");
    }

    /// <summary>
    /// Reports each phase it is called in to the list shared with JournalSystem, so the list order
    /// is the phase order of the frame.
    /// </summary>
    private sealed class OrderProbe(List<string> steps) : Component
    {
        public IEnumerator Frames()
        {
            yield return null;
            steps.Add("routine");
            yield return WaitForEndOfFrame.Instance;
            steps.Add("end of frame");
        }

        protected override void Start() => steps.Add($"start(input {string.Concat(Scene.Input.Text)})");

        protected override void Update() => steps.Add("update");

        protected override void LateUpdate() => steps.Add("late");
    }
}
