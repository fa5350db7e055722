/*
 * Exercises the life of scene objects and their behaviours in a SceneRuntime: callback order,
 * showing and hiding, destruction, scene loads, template clones, searches and messages. Each test
 * makes its own runtime, attaches Probe behaviours that write their callbacks into a journal,
 * advances the runtime by calling Tick by hand, and then compares the journal or the object graph.
 * Where an assertion stands relative to Tick matters, because some effects must be visible as soon
 * as a call returns and others only after the next tick.
 */
using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Seconds passed to each tick, so tick counts convert to time: 60 ticks are about one second
    /// of unscaled time.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Creation_runs_after_the_build_so_builders_can_set_fields_first()
    {
        var rt = new SceneRuntime();
        var journal = new List<string>();
        // Holds back the create and enabled callbacks until EndBuild. If OnCreate ran inside
        // AddBehaviour, it would write "p.create" to the probe's own list, before Journal and
        // Label were assigned.
        rt.BeginBuild();
        var obj = rt.Create("a");
        var p = obj.AddBehaviour<Probe>();
        p.Journal = journal;
        p.Label = "set-by-builder";
        Assert.Empty(journal);
        rt.EndBuild();
        Assert.Equal(new[] { "set-by-builder.create", "set-by-builder.enabled" }, journal);
    }

    [Fact]
    public void First_frame_runs_once_before_the_first_frame_tick_and_late_ticks_follow()
    {
        var rt = new SceneRuntime();
        var p = rt.Create("a").AddBehaviour<Probe>();
        rt.Tick(Frame);
        rt.Tick(Frame);
        // The second tick adds only a frame and a late entry, which shows that OnFirstFrame is not
        // repeated.
        Assert.Equal(new[] { "p.create", "p.enabled", "p.first", "p.frame", "p.late", "p.frame", "p.late" }, p.Journal);
    }

    [Fact]
    public void Inactive_objects_are_created_when_first_shown_and_get_no_ticks_while_hidden()
    {
        var rt = new SceneRuntime();
        var parent = rt.Create("parent");
        // The parent is hidden before the child exists, so the child's own flag stays true while
        // ActiveInHierarchy, which depends on the ancestors too, is false.
        parent.SetActive(false);
        var child = rt.Create("child", parent);
        var p = child.AddBehaviour<Probe>();
        rt.Tick(Frame);
        Assert.Empty(p.Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        rt.Tick(Frame);
        parent.SetActive(false);
        rt.Tick(Frame);
        // Create and enabled appear only once the parent is shown. The third tick adds no frame or
        // late entry, so hiding leaves just the disabled one.
        Assert.Equal(new[] { "p.create", "p.enabled", "p.first", "p.frame", "p.late", "p.disabled" }, p.Journal);
    }

    [Fact]
    public void An_exception_ends_only_that_callback_and_is_logged_once_with_names()
    {
        var rt = new SceneRuntime();
        var bad = rt.Create("Bad").AddBehaviour<Probe>();
        bad.ThrowInFrame = true;
        var good = rt.Create("Good").AddBehaviour<Probe>();
        rt.Tick(Frame);
        Assert.Equal(1, good.Frames);
        Assert.Contains("p.late", bad.Journal); // the same behaviour's other callbacks go on
        Assert.Equal(1, rt.ExceptionCount);
        // The logged line names the object, the behaviour type, the callback, the exception type
        // and its message, which is enough to trace a failure without a debugger.
        Assert.Equal(1, rt.Log.Count("exception in 'Bad' Probe.OnFrame: InvalidOperationException: boom"));
    }

    [Fact]
    public void Destroy_marks_at_once_and_calls_back_at_the_end_of_the_frame()
    {
        var rt = new SceneRuntime();
        var root = rt.Create("root");
        var child = rt.Create("child", root);
        var p = child.AddBehaviour<Probe>();
        rt.Tick(Frame);
        rt.Destroy(root);
        // Destroying the root marks its descendants within the same call, so Exists already says
        // no for the child although its OnDestroyed has yet to run.
        Assert.True(child.IsDestroyed);
        Assert.False(SceneObject.Exists(child));
        Assert.DoesNotContain("p.destroyed", p.Journal);
        rt.Tick(Frame);
        // The first tick wrote five entries: create, enabled, first, frame and late. Only these
        // two follow, so a marked object gets no frame or late callback in the tick that removes
        // it.
        Assert.Equal(new[] { "p.disabled", "p.destroyed" }, p.Journal.Skip(5));
        Assert.Null(rt.Find("child"));
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var rt = new SceneRuntime();
        var obj = rt.Create("x");
        rt.Time.TimeScale = 0.5f;
        rt.Destroy(obj, 1f);
        for (int i = 0; i < 110; i++) rt.Tick(Frame); // 1.83 s real = 0.92 s scaled
        Assert.False(obj.IsDestroyed);
        // Brings the total to 125 ticks, about 2.08 s real or 1.04 s scaled, just past the one
        // second delay.
        for (int i = 0; i < 15; i++) rt.Tick(Frame);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Loading_a_scene_replaces_everything_but_objects_that_survive_loads()
    {
        var catalog = new SceneCatalog()
            .Add(0, "first", rt => rt.Create("from-first"))
            .Add(1, "second", rt => rt.Create("from-second"));
        var rt = new SceneRuntime(new RuntimeOptions { Scenes = catalog });
        // Builds the scene before returning, unlike LoadScene below, which leaves the swap to the
        // next tick.
        rt.LoadSceneNow(0);
        var keeper = rt.Create("keeper");
        rt.KeepAcrossLoads(keeper);
        rt.LoadScene(1);
        Assert.NotNull(rt.Find("from-first")); // replaced only at the end of the frame
        rt.Tick(Frame);
        Assert.Equal(1, rt.CurrentSceneIndex);
        Assert.Null(rt.Find("from-first"));
        Assert.NotNull(rt.Find("from-second"));
        Assert.Same(keeper, rt.Find("keeper"));
    }

    [Fact]
    public void Templates_build_fresh_graphs_placed_under_a_parent()
    {
        var rt = new SceneRuntime();
        // Counts runs of the builder. Two clones must give two runs, so no child is shared between
        // the graphs.
        int built = 0;
        var template = new Template("block", r =>
        {
            built++;
            var root = r.Create("block");
            r.Create("face", root);
            root.AddBehaviour<Probe>();
            return root;
        });
        var parent = rt.Create("holder");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = template.Clone(rt, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        var b = template.Clone(rt, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, built);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // Clone takes a world position even when given a parent. With the holder at x = 10, a
        // world x of 1 becomes a local x of 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 2, 3), a.Transform.LocalPosition);
        // No tick has run, so the clone's behaviours are already created when Clone returns.
        Assert.Equal("p.create", a.GetBehaviour<Probe>()!.Journal[0]);
    }

    [Fact]
    public void Behaviours_are_found_on_the_object_its_children_and_its_parents()
    {
        var rt = new SceneRuntime();
        var root = rt.Create("root");
        var mid = rt.Create("mid", root);
        var leaf = rt.Create("leaf", mid);
        var onRoot = root.AddBehaviour<Probe>();
        var onLeaf = leaf.AddBehaviour<Probe>();
        Assert.Same(onRoot, mid.GetBehaviourInParent<Probe>());
        Assert.Same(onLeaf, leaf.GetBehaviourInParent<Probe>()); // the object itself comes first
        Assert.Same(onLeaf, mid.GetBehaviourInChildren<Probe>());
        // Hiding the object the search starts from is enough to hide the leaf below it, unless
        // inactive objects are asked for.
        mid.SetActive(false);
        Assert.Null(mid.GetBehaviourInChildren<Probe>());
        Assert.Same(onLeaf, mid.GetBehaviourInChildren<Probe>(includeInactive: true));
        var all = new List<Probe>();
        root.GetBehavioursInChildren(all, includeInactive: true);
        Assert.Equal(2, all.Count);
        // A path is followed one direct child at a time from the transform it is called on. "leaf"
        // alone finds nothing because it is a grandchild of the root.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Same(mid.Transform, root.Transform.Find("mid"));
        Assert.Null(root.Transform.Find("leaf"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Every_behaviour_of_an_object_is_kept_in_order_called_back_and_found(int count)
    {
        var rt = new SceneRuntime();
        var journal = new List<string>();
        var obj = rt.Create("many");
        var probes = new List<Probe>();
        // Journal and Label are set in the initializer, before the probe is attached, so no
        // callback can reach the wrong list.
        for (int i = 0; i < count; i++) probes.Add(obj.AddBehaviour(new Probe { Journal = journal, Label = "p" + i }));
        var last = obj.AddBehaviour<Marker>();
        Assert.Equal([.. probes, last], obj.Behaviours);
        Assert.Same(probes[0], obj.GetBehaviour<Probe>());
        Assert.Same(last, obj.GetBehaviour<Marker>());
        var found = new List<Probe>();
        obj.GetBehaviours(found);
        Assert.Equal(probes, found);

        rt.Tick(Frame);
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"p{i}.first"), journal.Where(j => j.EndsWith(".first")));
        journal.Clear();
        obj.SetActive(false);
        // SetActive calls back before it returns, in the order the behaviours were added; no tick
        // is needed.
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"p{i}.disabled"), journal);
        journal.Clear();
        rt.Destroy(obj);
        rt.Tick(Frame);
        // The object was already disabled, so destroying it gives no second disabled entry, only
        // one destroyed entry per probe.
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"p{i}.destroyed"), journal);
    }

    /// <summary>
    /// Has no callbacks of its own. It gives the typed searches a second type to tell from Probe
    /// and adds nothing to the journal.
    /// </summary>
    private sealed class Marker : Behaviour;

    /// <summary>
    /// Covers new objects with fewer behaviours than the destroyed one and with more. The destroyed
    /// one also carries a Marker, so 7 means eight behaviours in all.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(7, 3)]
    [InlineData(3, 5)]
    public void An_object_made_after_a_destroyed_one_has_only_its_own_behaviours(int before, int after)
    {
        var rt = new SceneRuntime();
        var journal = new List<string>();
        var gone = rt.Create("gone");
        for (int i = 0; i < before; i++) gone.AddBehaviour(new Probe { Journal = journal, Label = "old" + i });
        gone.AddBehaviour<Marker>();
        rt.Destroy(gone);
        rt.Tick(Frame);

        // Several objects, so that one of them takes the slot the destroyed one gave back.
        var made = Enumerable.Range(0, 3).Select(i => rt.Create("new " + i)).ToList();
        foreach (var obj in made)
            for (int i = 0; i < after; i++) obj.AddBehaviour(new Probe { Journal = journal, Label = obj.Name + "/" + i });
        // Drops what the destroyed object wrote while it lived, so any "old" entry found later
        // would come from a behaviour that outlived its object.
        journal.Clear();
        rt.Tick(Frame);

        foreach (var obj in made)
        {
            Assert.Equal(after, obj.Behaviours.Count);
            Assert.Null(obj.GetBehaviour<Marker>());
            Assert.All(obj.Behaviours, b => Assert.Same(obj, b.SceneObject));
        }
        Assert.DoesNotContain(journal, j => j.StartsWith("old"));
        // Each new probe starts exactly once: with five probes on each of the three objects, 15
        // entries.
        Assert.Equal(3 * after, journal.Count(j => j.EndsWith(".first")));
        Assert.Empty(gone.Behaviours);
    }

    [Fact]
    public void Messages_reach_every_receiver_and_only_a_required_one_complains_when_missing()
    {
        var rt = new SceneRuntime();
        var obj = rt.Create("target");
        var a = obj.AddBehaviour<Probe>();
        obj.SendMessage("Echo", "hi");
        obj.SendMessage("NoSuchMethod");
        // By default a message nobody handles is dropped without a log line; only requireReceiver
        // turns that into a complaint.
        Assert.Equal(0, rt.Log.Count("no receiver"));
        obj.SendMessage("NoSuchMethod", requireReceiver: true);
        Assert.Equal(1, rt.Log.Count("message 'NoSuchMethod' has no receiver on 'target'"));
        Assert.Contains("p.echo:hi", a.Journal);
    }
}
