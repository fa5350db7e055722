using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Core;

/// <summary>Young collections brought forward to quiet moments, and only when one was due soon.</summary>
public class GarbageTimingTests
{
    private const long MB = 1024 * 1024;

    /// <summary>A collector that the test drives: it allocates by hand, and a collection is counted, not made.</summary>
    private sealed class FakeCollector
    {
        public long Allocated;
        public int Count;
        public long YoungCollections;
        public int Made;

        public GarbageTiming Timing(long budget) => new(budget, () => Allocated, () => Count, () => YoungCollections, () => { Count++; YoungCollections++; Made++; });

        /// <summary>The runtime collects the young generation on its own.</summary>
        public void CollectsYoung()
        {
            Count++;
            YoungCollections++;
        }
    }

    [Theory]
    // budget, what the game allocated from the runtime's last collection to each quiet moment in turn; whether the last collects
    [InlineData(16, new[] { 13.9 }, false)] // room for an eighth of the budget at least
    [InlineData(16, new[] { 14.1 }, true)]
    [InlineData(16, new[] { 1.5, 1.5, 1.5, 1.5, 1.5, 1.5, 1.5, 1.5, 0.9 }, false)] // room for twice the most seen between two
    [InlineData(16, new[] { 1.5, 1.5, 1.5, 1.5, 1.5, 1.5, 1.5, 1.5, 1.1 }, true)]
    [InlineData(16, new[] { 5.0, 5.0, 1.9 }, false)] // but never more than a quarter of the budget early
    [InlineData(16, new[] { 5.0, 5.0, 2.1 }, true)]
    [InlineData(0, new[] { 100.0 }, false)] // a runtime that does not say its budget is left alone
    public void A_quiet_moment_collects_only_when_the_budget_would_run_out_before_the_next(long budgetMb, double[] stretchesMb, bool collects)
    {
        var gc = new FakeCollector();
        var timing = gc.Timing(budgetMb * MB);
        gc.Allocated = 40 * MB;
        gc.CollectsYoung();
        timing.NoteCollections();
        double spent = 40;
        for (int i = 0; i < stretchesMb.Length; i++)
        {
            spent += stretchesMb[i];
            gc.Allocated = (long)(spent * MB);
            bool collected = timing.QuietMoment();
            if (i < stretchesMb.Length - 1) Assert.False(collected);
            else Assert.Equal(collects, collected);
        }
        Assert.Equal(collects ? 1 : 0, gc.Made);
        Assert.Equal(collects ? 1 : 0, timing.Collections);
    }

    [Fact]
    public void After_a_collection_the_budget_counts_from_there_so_the_next_quiet_moment_waits()
    {
        var gc = new FakeCollector();
        var timing = gc.Timing(16 * MB);
        gc.Allocated = 15 * MB;
        Assert.True(timing.QuietMoment());
        gc.Allocated += MB;
        Assert.False(timing.QuietMoment());
        // The runtime's own collection restarts the count too, once a frame has noted it.
        gc.Allocated += 12 * MB;
        gc.CollectsYoung();
        timing.NoteCollections();
        gc.Allocated += 2 * MB;
        Assert.False(timing.QuietMoment());
        Assert.Equal(1, gc.Made);
    }

    [Fact]
    public void A_background_collection_of_the_old_generation_leaves_the_young_budget_counting()
    {
        var gc = new FakeCollector();
        var timing = gc.Timing(16 * MB);
        gc.Allocated = 2 * MB;
        gc.Count++; // counted as a collection, but the young generation was not emptied
        timing.NoteCollections();
        gc.Allocated = 15 * MB;

        Assert.True(timing.QuietMoment());
        Assert.Equal(1, gc.Made);
    }

    [Theory]
    [InlineData(0, 1, true)] // a switch to another scene is a quiet moment
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)] // a reload of the same scene is not: it is measured, and it is in play
    public void Loading_another_scene_collects_a_collection_that_is_due_between_the_two(int from, int to, bool collects)
    {
        var gc = new FakeCollector();
        var scenes = new SceneCatalog().Add(0, "a", rt => rt.Create("a")).Add(1, "b", rt => rt.Create("b"));
        using var rt = new SceneRuntime(new RuntimeOptions { Scenes = scenes, Memory = gc.Timing(16 * MB) });
        rt.LoadSceneNow(from);
        rt.Tick(1f / 60f);
        gc.Allocated = 15 * MB;

        rt.LoadScene(to);
        rt.Tick(1f / 60f);

        Assert.Equal(to, rt.CurrentSceneIndex);
        Assert.Equal(collects ? 1 : 0, gc.Made);
    }
}
