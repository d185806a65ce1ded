namespace Velmora.Engine.Tests.Core;

/// <summary>
/// A pass calls a component when, at its turn, it is started, not destroyed, enabled and on an
/// active object: also when an earlier component of the same pass changed that, in any pass kind.
/// </summary>
public sealed class MidPassChangeTests
{
    public enum Pass
    {
        Update,
        FixedUpdate,
        LateUpdate,
    }

    private sealed class Member : Component
    {
        public Pass pass;
        public Action? action;
        public bool throwAfter;
        public List<string> calls = new();

        private void Hit(Pass p)
        {
            if (p != pass)
            {
                return;
            }
            calls.Add(Name);
            action?.Invoke();
            if (throwAfter)
            {
                throw new InvalidOperationException("after the change");
            }
        }

        protected override void Update() => Hit(Pass.Update);

        protected override void FixedUpdate() => Hit(Pass.FixedUpdate);

        protected override void LateUpdate() => Hit(Pass.LateUpdate);
    }

    public static TheoryData<string, Pass, bool> Changes()
    {
        var data = new TheoryData<string, Pass, bool>();
        foreach (var change in new[] { "switches the next one off", "switches the next one on", "switches the next object off", "switches the next object on", "destroys the next object at once", "switches one on and the next off" })
        {
            foreach (var pass in new[] { Pass.Update, Pass.FixedUpdate, Pass.LateUpdate })
            {
                data.Add(change, pass, false);
            }
            data.Add(change, Pass.Update, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_earlier_in_a_pass_decides_whether_a_later_component_runs(string change, Pass pass, bool throwsAfterIt)
    {
        var engine = new GameEngine();
        var members = new List<Member>();
        using (engine.Enter())
        {
            // In pass order: First, Second, Third, Fourth, each on an object of its own.
            foreach (var name in new[] { "First", "Second", "Third", "Fourth" })
            {
                var m = new GameObject(name).AddComponent<Member>();
                m.pass = pass;
                members.Add(m);
            }
        }
        engine.Tick(0.02f);   // everyone started and called once
        var (first, second, third, fourth) = (members[0], members[1], members[2], members[3]);
        string[] expected;
        switch (change)
        {
            case "switches the next one off":
                second.action = () => third.Enabled = false;
                expected = ["First", "Second", "Fourth"];
                break;
            case "switches the next one on":
                third.Enabled = false;
                second.action = () => third.Enabled = true;
                expected = ["First", "Second", "Third", "Fourth"];
                break;
            case "switches the next object off":
                second.action = () => third.GameObject.SetActive(false);
                expected = ["First", "Second", "Fourth"];
                break;
            case "switches the next object on":
                third.GameObject.SetActive(false);
                second.action = () => third.GameObject.SetActive(true);
                expected = ["First", "Second", "Third", "Fourth"];
                break;
            case "destroys the next object at once":
                second.action = () => engine.DestroyImmediate(third.GameObject);
                expected = ["First", "Second", "Fourth"];
                break;
            default:
                // Second was off when the pass began: switched on by First, it runs, and switches Fourth off.
                second.Enabled = false;
                first.action = () => second.Enabled = true;
                second.action = () => fourth.Enabled = false;
                expected = ["First", "Second", "Third"];
                break;
        }
        // The one that made the change throws right after it: the pass goes on all the same.
        (change == "switches one on and the next off" ? first : second).throwAfter = throwsAfterIt;
        var calls = new List<string>();
        foreach (var m in members)
        {
            m.calls = calls;
        }
        engine.Tick(0.02f);
        Assert.Equal(expected, calls);
    }
}
