/*
 * Checks how fields marked with Needs are filled on components, using a live engine ticked in 0.02
 * s frames. Each test opens a World, which enters the engine, gathers its error lines and builds
 * the objects, and then places Hub holders above, beside or apart from a Needer. What the Needer
 * recorded in its callbacks shows when a need was met and whether the component ran. Whether an
 * object is active when a component is added decides when Awake comes, so the order of building
 * matters.
 */
namespace Velmora.Engine.Tests.Core;

/// <summary>Declared needs: parents first, then the engine's single; a missing one stops the component before Start.</summary>
public sealed class DependencyTests
{
    // Public, as the game's components are, so the compiler sees that the fields can be set from outside.
    public interface IScoreboard
    {
    }

    public sealed class Hub : Component, IScoreboard
    {
    }

    public class Needer : Component
    {
        [Needs]
        public Hub? hub;

        /// <summary>
        /// Holds what hub was when Awake ran, so a test can tell a need met before Awake from one
        /// met later.
        /// </summary>
        public Hub? hubInAwake;
        public bool ranStart;
        public int updates;
        public int disables;

        protected override void Awake() => hubInAwake = hub;

        protected override void Start() => ranStart = true;

        protected override void Update() => updates++;

        protected override void OnDisable() => disables++;
    }

    /// <summary>
    /// Has the inherited Hub need and an interface need of its own; one Hub meets both, since Hub
    /// implements IScoreboard.
    /// </summary>
    public sealed class DerivedNeeder : Needer
    {
        [Needs]
        public IScoreboard? board;
    }

    private sealed class World : IDisposable
    {
        public readonly GameEngine engine = new(seed: 1);
        public readonly List<string> errors = new();
        private readonly GameEngine.EntryScope _entered;

        public void Dispose() => _entered.Dispose();

        public World()
        {
            // The scope stays open for the life of the World and is closed by Dispose, so each
            // test holds its World in a using.
            _entered = engine.Enter();
            engine.Log.Line += (level, line) =>
            {
                if (level == LogLevel.Error)
                {
                    errors.Add(line);
                }
            };
        }

        /// <summary>
        /// The active state is set before the object is returned, so a component the caller adds to
        /// an inactive object does not wake yet. Pass active: false where the surroundings must be
        /// complete before Awake.
        /// </summary>
        public GameObject Object(string name, GameObject? parent = null, bool active = true)
        {
            var go = new GameObject(name, engine);
            go.SetActive(active);
            if (parent != null)
            {
                go.Transform.SetParent(parent.Transform, false);
            }
            return go;
        }

        /// <summary>
        /// The holder gets an object of its own with no children, so a Needer elsewhere can reach
        /// it only as the engine's single and not through its parents.
        /// </summary>
        public Hub Single()
        {
            var hub = Object("single").AddComponent<Hub>();
            engine.SetSingle(hub);
            return hub;
        }

        public void Frames(int n = 3)
        {
            for (int i = 0; i < n; i++)
            {
                engine.Tick(0.02f);
            }
        }
    }

    [Fact]
    public void The_nearest_holder_among_the_parents_wins_over_the_engine_single_and_is_there_in_awake()
    {
        using var w = new World();
        var single = w.Single();
        // Inactive while the tree is built: the components below it wake together at
        // SetActive(true), when both Hubs are in place.
        var top = w.Object("top", active: false);
        var far = top.AddComponent<Hub>();
        var near = w.Object("near", top).AddComponent<Hub>();
        var deep = w.Object("deep", near.GameObject).AddComponent<Needer>();
        var onTop = top.AddComponent<Needer>();
        var alone = w.Object("alone", active: false).AddComponent<Needer>();

        top.SetActive(true);
        alone.GameObject.SetActive(true);

        Assert.Same(near, deep.hub);
        Assert.Same(near, deep.hubInAwake);
        Assert.Same(far, onTop.hub); // its own object counts as the first parent
        Assert.Same(single, alone.hub);
        Assert.Same(single, alone.hubInAwake);
        w.Frames();
        Assert.All(new[] { deep, onTop, alone }, n => Assert.True(n.ranStart && n.updates > 0));
        Assert.Empty(w.errors);
    }

    [Fact]
    public void A_missing_need_is_one_error_naming_the_component_its_path_and_the_type_and_the_component_never_runs()
    {
        using var w = new World();
        var arm = w.Object("Arm", w.Object("Robot"));
        var needer = arm.AddComponent<Needer>();
        Assert.Null(needer.hubInAwake);

        w.Frames(5);

        var error = Assert.Single(w.errors);
        Assert.Contains("Needer", error);
        Assert.Contains("Robot/Arm", error);
        Assert.Contains("Hub", error);
        Assert.False(needer.Enabled);
        Assert.Equal(typeof(Hub), needer.UnmetNeed);
        Assert.False(needer.ranStart);
        Assert.Equal(0, needer.updates);
        // One OnDisable over five frames: the component was switched off once and then left alone.
        Assert.Equal(1, needer.disables);

        // Switched back on once the engine has one, it is looked for again and the component runs.
        var single = w.Single();
        needer.Enabled = true;
        w.Frames();
        Assert.Same(single, needer.hub);
        Assert.Null(needer.UnmetNeed);
        Assert.True(needer.ranStart);
        Assert.True(needer.updates > 0);
        // Still only the first error: the second search found the single and had nothing to
        // report.
        Assert.Single(w.errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_value_the_builder_set_is_kept_before_or_after_awake(bool setBeforeAwake)
    {
        using var w = new World();
        w.Single();
        // With true the parent is inactive, so hub is assigned before Awake; with false Awake has
        // already run inside AddComponent. A Hub on the parent and the single could both fill the
        // need, so finding chosen afterwards shows that neither replaced it.
        var parent = w.Object("parent", active: !setBeforeAwake);
        parent.AddComponent<Hub>();
        var chosen = w.Object("chosen").AddComponent<Hub>();
        var needer = w.Object("needer", parent).AddComponent<Needer>();
        needer.hub = chosen;
        parent.SetActive(true);

        w.Frames();

        Assert.Same(chosen, needer.hub);
        Assert.True(needer.ranStart);
        Assert.Empty(w.errors);
    }

    [Fact]
    public void An_object_made_from_a_template_finds_the_parent_it_is_given_after_awake()
    {
        using var w = new World();
        var holder = w.Object("holder").AddComponent<Hub>();
        // The made object is active and has no parent inside the template, so Awake runs there
        // with nothing to find. There is no single either, so only the later search, once the
        // holder is its parent, can fill the fields.
        Func<GameObject> template = () =>
        {
            var go = new GameObject("made", w.engine);
            go.AddComponent<DerivedNeeder>();
            return go;
        };

        var made = GameObject.Instantiate(template, holder.Transform);
        var needer = made.GetComponent<DerivedNeeder>()!;
        Assert.Null(needer.hubInAwake); // awake came before the parent
        w.Frames();

        Assert.Same(holder, needer.hub);
        Assert.Same(holder, needer.board); // an interface need, declared on the derived type
        Assert.True(needer.ranStart);
        Assert.Empty(w.errors);
    }
}
