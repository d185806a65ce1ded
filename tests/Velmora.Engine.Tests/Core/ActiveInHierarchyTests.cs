/*
 * Checks that switching, moving or destroying objects higher up decides whether a component
 * further down gets its callbacks. Each case builds a small hierarchy in an entered engine, ticks
 * it, changes something above the child and ticks again. Counter and Life count the callbacks they
 * receive, and the cases compare those counts before and after the change.
 */
namespace Velmora.Engine.Tests.Core;

/// <summary>An object's active-in-hierarchy answer (kept between hierarchy changes) follows every change that moves it.</summary>
public sealed class ActiveInHierarchyTests
{
    private sealed class Counter : Component
    {
        public int updates;

        protected override void Update() => updates++;
    }

    /// <summary>
    /// Each text is one run of the theory and selects a branch of its switch; "parent destroyed" is
    /// the one that falls to the default.
    /// </summary>
    public static TheoryData<string> Changes() => new() { "parent off", "grandparent off", "moved under an off parent", "parent destroyed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_an_object_stops_its_updates_from_the_next_frame(string change)
    {
        var engine = new GameEngine(1, "hierarchy");
        using var entered = engine.Enter();
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent");
        var other = new GameObject("other");
        // Switched off in advance, so that moving the child under it is the only change in that
        // run.
        other.SetActive(false);
        parent.Transform.SetParent(grandparent.Transform);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var counter = child.AddComponent<Counter>();
        engine.StartPending();
        engine.Tick(0.02f);
        // Reading the answer before the change matters: an answer kept from here would be out of
        // date afterwards if the change did not renew it.
        Assert.True(child.ActiveInHierarchy);
        // The count is taken after a normal frame, so any update after the change shows as a
        // difference.
        int before = counter.updates;

        switch (change)
        {
            case "parent off":
                parent.SetActive(false);
                break;
            case "grandparent off":
                grandparent.SetActive(false);
                break;
            case "moved under an off parent":
                child.Transform.SetParent(other.Transform);
                break;
            default:
                // The child goes with its parent, and the reference still held here must report it
                // as inactive.
                engine.DestroyImmediate(parent);
                break;
        }
        engine.Tick(0.02f);

        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(before, counter.updates);
    }

    /// <summary>
    /// Counts each lifecycle callback separately, because waking and starting happen once while
    /// enabling can repeat.
    /// </summary>
    private sealed class Life : Component
    {
        public int awakes, enables, starts, disables, updates;

        protected override void Awake() => awakes++;

        protected override void OnEnable() => enables++;

        protected override void Start() => starts++;

        protected override void OnDisable() => disables++;

        protected override void Update() => updates++;
    }

    [Fact]
    public void A_component_added_under_an_off_parent_wakes_starts_and_updates_once_moved_under_an_on_one_and_sleeps_when_moved_back()
    {
        var engine = new GameEngine(1, "hierarchy");
        using var entered = engine.Enter();
        var off = new GameObject("off");
        off.SetActive(false);
        var on = new GameObject("on");
        var child = new GameObject("child");
        child.Transform.SetParent(off.Transform);
        var life = child.AddComponent<Life>();
        // The child itself is switched on; only its parent is off. A whole frame must still not
        // wake the component.
        engine.Tick(0.02f);
        Assert.Equal((0, 0, 0, 0), (life.awakes, life.enables, life.starts, life.updates));

        child.Transform.SetParent(on.Transform);
        engine.Tick(0.02f);
        engine.Tick(0.02f);
        Assert.Equal((1, 1, 1), (life.awakes, life.enables, life.starts));
        // Both frames count, so the first update comes in the same tick as the start.
        Assert.Equal(2, life.updates);

        child.Transform.SetParent(off.Transform);
        engine.Tick(0.02f);
        // Moving back under the off parent disables the component once, and the tick that follows
        // adds no update.
        Assert.Equal(1, life.disables);
        Assert.Equal(2, life.updates);

        child.Transform.SetParent(on.Transform);
        engine.Tick(0.02f);
        // Only enabling happens again on the second return, taking it to 2; waking and starting
        // stay at 1 for the component's whole life.
        Assert.Equal((1, 2, 1), (life.awakes, life.enables, life.starts));
        Assert.Equal(3, life.updates);
    }
}
