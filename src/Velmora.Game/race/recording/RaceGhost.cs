using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;

namespace Velmora.Game;

/// <summary>
/// The best race's runner running again beside the player: the best's recording replayed in an
/// engine of its own (its recorded frame times and inputs through the same race simulation),
/// stepped after each live frame until its race clock reaches the live one. In the live race it is
/// only a see-through figure in the player's lane, drawn where the replayed runner is at the live
/// race time: it has no body, takes no result or place and changes no other runner.
/// </summary>
public sealed class RaceGhost : Component, IWorldShiftListener
{
    public const float GhostOpacity = 0.4f;

    private RaceReplay? _replay;
    private ROOT? _root;
    private Transform? _figureRoot;
    private Animator? _figureAnimator;
    private Vector3 _shift;
    private double _prevTime;
    private double _curTime;
    private Vector3 _prevPosition;
    private Vector3 _curPosition;
    private Quaternion _prevRotation = Quaternion.Identity;
    private Quaternion _curRotation = Quaternion.Identity;

    /// <summary>The ghost's own race (for what it shows: its runner, its clock, its mark).</summary>
    public RaceReplay? Replay => _replay;

    /// <summary>The ghost's mark once its runner has finished; null before.</summary>
    public float? Mark => _replay?.Race.marshal.results.FirstOrDefault(r => r.isPlayer)?.Mark;

    /// <summary>The see-through figure in the live race.</summary>
    public GameObject? Figure => _figureRoot?.GameObject;

    /// <summary>Where the ghost is drawn now (world position in the live race).</summary>
    public Vector3 Position => _figureRoot?.Position ?? Vector3.Zero;

    /// <summary>Gives the live race of <paramref name="root"/> the ghost of <paramref name="best"/>; null (logged) when it cannot be replayed.</summary>
    public static RaceGhost? Create(ROOT root, RaceRecording best)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(best);
        if (best.Event != root.Event_ || !best.HasMark)
        {
            Log.Error($"The best race of {best.Gender} {best.Discipline} cannot run as the ghost of a {root.Event_.gender} {root.Event_.discipline} race");
            return null;
        }
        RaceReplay replay;
        try
        {
            replay = RaceReplay.Create(best, AllItems.Instance);
        }
        catch (Exception ex) when (ex is RecordingFormatException or InvalidOperationException)
        {
            Log.Error($"The ghost of the best race was left out: {ex.Message}");
            return null;
        }
        var ghost = root.GameObject.AddComponent<RaceGhost>();
        ghost._root = root;
        ghost._replay = replay;
        ghost.BuildFigure();
        return ghost;
    }

    private void BuildFigure()
    {
        var go = new GameObject("Ghost of the best", Engine);
        go.Transform.SetParent(Transform, false);
        var model = new GameObject("Model", Engine);
        model.Transform.SetParent(go.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.Paused = true;
        var figure = model.AddComponent<HumanFigure>();
        figure.Animator = animator;
        figure.Opacity = GhostOpacity;
        figure.ChestText = "PB";
        _figureRoot = go.Transform;
        _figureAnimator = animator;
        if (_replay != null)
        {
            using (_replay.Engine.Enter())
            {
                var source = _replay.Runner?.GetComponentInChildren<HumanFigure>(true);
                if (source != null)
                {
                    figure.Skin = source.Skin;
                    figure.Hair = source.Hair;
                    figure.Top = source.Top;
                    figure.Bottom = source.Bottom;
                    figure.Shoes = source.Shoes;
                    figure.Build = source.Build;
                    figure.Shoulders = source.Shoulders;
                    figure.Hips = source.Hips;
                    figure.HairStyle = source.HairStyle;
                }
            }
        }
    }

    public void OnWorldShift(Vector3 by) => _shift += by;

    protected override void LateUpdate()
    {
        var replay = _replay;
        var starter = _root?.starter;
        if (replay == null || starter == null)
        {
            return;
        }
        double live = starter.timeAsDouble;
        // Before the live gun the ghost goes through its own start and waits at its gun; after it,
        // the ghost's frames run until its clock reaches the live one.
        while (!replay.AtEnd && (starter.Go ? replay.RaceTime < live : !replay.Race.starter.Go))
        {
            _prevTime = _curTime;
            _prevPosition = _curPosition;
            _prevRotation = _curRotation;
            replay.Step();
            Take(replay);
        }
        Draw(live);
    }

    private void Take(RaceReplay replay)
    {
        using (replay.Engine.Enter())
        {
            _curTime = replay.RaceTime;
            var runner = replay.Runner;
            if (runner == null)
            {
                return;
            }
            _curPosition = runner.Transform.Position;
            _curRotation = runner.Transform.Rotation;
            var source = runner.GetComponentInChildren<Animator>(true);
            var target = _figureAnimator;
            if (source != null && target != null)
            {
                target.Pose.HipsOffset = source.Pose.HipsOffset;
                Array.Copy(source.Pose.Rotations, target.Pose.Rotations, source.Pose.Rotations.Length);
                target.BodyHeight = source.BodyHeight;
                target.RootCorrection = source.RootCorrection;
                if (target.Transform.Parent != null)
                {
                    target.Transform.LocalPosition = source.Transform.LocalPosition;
                    target.Transform.LocalRotation = source.Transform.LocalRotation;
                }
            }
        }
    }

    private void Draw(double live)
    {
        if (_figureRoot == null)
        {
            return;
        }
        float f = _curTime > _prevTime ? (float)Math.Clamp((live - _prevTime) / (_curTime - _prevTime), 0.0, 1.0) : 1f;
        _figureRoot.Position = Vector3.Lerp(_prevPosition, _curPosition, f) + _shift;
        _figureRoot.Rotation = Quaternion.Slerp(_prevRotation, _curRotation, f);
    }

    protected override void OnDestroy()
    {
        _replay?.Dispose();
        _replay = null;
    }
}
