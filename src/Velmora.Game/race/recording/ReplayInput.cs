using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Gives a replayed team its recorded inputs at the recorded frames and points of the frame. Two
/// of them drive one replay: one made before the runners (inputs made before the running leg's
/// update or physics callback) and one made after them (inputs after the runner's, and after the
/// physics world).
/// </summary>
public sealed class ReplayInput : Component
{
    /// <summary>The inputs and the cursor both drivers share.</summary>
    public sealed class Queue
    {
        public Queue(List<RecordedInput> inputs) => Inputs = inputs;

        public List<RecordedInput> Inputs { get; }

        public int Next;
        public long StartFrame;
        public int StepsThisFrame;
        public int Missed;
    }

    public Queue Shared = new(new List<RecordedInput>());
    public bool Late;
    public InputProcessor? Input;
    public Starter? Starter;

    private int Frame => (int)(Engine.Time.FrameCount - Shared.StartFrame - 1);

    protected override void Update()
    {
        if (!Late)
        {
            Deliver(InputPhase.BeforeRunner, 0);
            return;
        }
        Deliver(InputPhase.AfterRunner, 0);
        Shared.StepsThisFrame = 0;

        // Anything left of this frame came at a point that did not happen here.
        var q = Shared;
        while (q.Next < q.Inputs.Count && q.Inputs[q.Next].Frame <= Frame)
        {
            q.Missed++;
            Apply(q.Inputs[q.Next++]);
        }
    }

    protected override void FixedUpdate()
    {
        if (!Late)
        {
            Deliver(InputPhase.FixedBeforeRunner, Shared.StepsThisFrame);
            return;
        }
        Deliver(InputPhase.FixedAfterRunner, Shared.StepsThisFrame);
        Shared.StepsThisFrame++;
    }

    /// <summary>At the start of each frame (posted to the engine before the frame).</summary>
    public void OnFrameStart() => Deliver(InputPhase.FrameStart, 0);

    /// <summary>After the physics world of each step.</summary>
    public void OnPhysicsStep() => Deliver(InputPhase.PhysicsStep, Shared.StepsThisFrame - 1);

    private void Deliver(InputPhase phase, int step)
    {
        var q = Shared;
        int frame = Frame;
        while (q.Next < q.Inputs.Count)
        {
            var input = q.Inputs[q.Next];
            if (input.Frame != frame || input.Phase != phase || input.Step != step)
            {
                return;
            }
            q.Next++;
            Apply(input);
        }
    }

    private void Apply(RecordedInput input)
    {
        var p = Input;
        if (p == null)
        {
            return;
        }
        switch (input.Action)
        {
            case RecordedAction.Ready:
                if (Starter != null)
                {
                    Starter.Ready = true;
                }
                break;
            case RecordedAction.Tap:
                p.Tap(input.Value > 0.5f);
                break;
            case RecordedAction.Marks:
                p.Marks();
                break;
            case RecordedAction.Set:
                p.Set();
                break;
            case RecordedAction.SetPace:
                p.SetPace(input.Value);
                break;
            case RecordedAction.Dip:
                p.Dip();
                break;
            case RecordedAction.RunOff:
                p.RunOff();
                break;
            case RecordedAction.Exchange:
                p.Exchange();
                break;
            case RecordedAction.Hurdle:
                p.Hurdle();
                break;
        }
    }
}
