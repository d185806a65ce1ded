using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public sealed class ColliderComponentTests
{
    private sealed class Counter : Component
    {
        public readonly List<string> hits = new();

        protected override void OnTriggerEnter(Collider other) => hits.Add(other.gameObject.name);
    }

    private sealed class Mover : Component
    {
        public Vector3 velocity;

        protected override void Update() => transform.position += velocity * engine.Time.deltaTime;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void A_fast_runner_meets_a_thin_line_once_whatever_the_frame_time(float frame)
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var line = new GameObject("Finishline") { tag = "Finishline" };
        var box = line.AddComponent<BoxCollider>();
        box.size = new Vector3(0.05f, 2f, 10f);
        box.isTrigger = true;
        var lineHits = line.AddComponent<Counter>();
        line.transform.position = new Vector3(5f, 0f, 0f);

        var runner = new GameObject("Torso");
        runner.AddComponent<SphereCollider>().radius = 0.1f;
        var runnerHits = runner.AddComponent<Counter>();
        runner.AddComponent<Mover>().velocity = new Vector3(40f, 0f, 0f);

        for (float t = 0; t < 1f; t += frame)
        {
            engine.Tick(frame);
        }
        Assert.Equal(new[] { "Finishline" }, runnerHits.hits);
        Assert.Equal(new[] { "Torso" }, lineHits.hits);
    }

    [Fact]
    public void A_disabled_trigger_reports_nothing()
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var line = new GameObject("Line");
        var box = line.AddComponent<BoxCollider>();
        box.isTrigger = true;
        line.transform.position = new Vector3(2f, 0f, 0f);
        var runner = new GameObject("Runner");
        runner.AddComponent<SphereCollider>();
        var hits = runner.AddComponent<Counter>();
        runner.AddComponent<Mover>().velocity = new Vector3(10f, 0f, 0f);
        box.enabled = false;
        for (int i = 0; i < 60; i++)
        {
            engine.Tick(1f / 60f);
        }
        Assert.Empty(hits.hits);
    }
}
