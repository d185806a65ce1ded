using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Root of the race scene: the event, play type, round, the player's lane, the teams and the officials.</summary>
public sealed class ROOT : Component
{
    public static ROOT? Instance
    {
        get => GameEngine.Current?.Single<ROOT>();
        set => GameEngine.Require.SetSingle(value);
    }

    public Func<GameObject>? athleteTeamPreset;
    public Func<GameObject>? botAthleteTeamPreset;
    public Func<GameObject>? maleAthletePreset_Placeholder;
    public Func<GameObject>? femaleAthletePreset_Placeholder;

    public PlayType playType = PlayType.Offline;
    public bool isTournament;
    public RoundType roundTpye = RoundType.Heat;
    public _Event Event_;
    public int myLane = 1;

    /// <summary>True when this race runs on the game server (no local player, no screens).</summary>
    public bool isServer;

    /// <summary>The game manager's testing switch as the race sees it: athletes race with a full history of their event.</summary>
    public bool testingHistory;

    public Marshal? marshal;
    public Starter? starter;
    public Finish? finish;
    public Component? laneManager;
    public HurdleManager? hurdleManager;
    public GameObject? content;
    public CurveMarker? curverMarker1;
    public CurveMarker? curverMarker2;
    public List<AthleteTeam> allTeams = new();

    private bool _activated;

    /// <summary>Raised once the content is active and <see cref="allTeams"/> is filled.</summary>
    public event Action? ContentActivated;

    protected override void Awake() => Instance = this;

    protected override void Start() => Run(ActivateContent(), realTime: true);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private IEnumerator<Wait?> ActivateContent()
    {
        yield return Wait.RealSeconds(0.001f);
        ActivateNow();
    }

    /// <summary>Switches the race content on and collects the teams (normally 1 ms after the first frame).</summary>
    public void ActivateNow()
    {
        if (_activated)
        {
            return;
        }
        _activated = true;
        if (content != null && !content.ActiveSelf)
        {
            content.SetActive(true);
        }
        allTeams.Clear();
        allTeams.AddRange(GameObject.GetComponentsInChildren<AthleteTeam>(true));
        ContentActivated?.Invoke();
    }

    /// <summary>Whether a point of a lane lies on one of the bends, and how far round it (0 at its start).</summary>
    public void CheckIfOnCurve(Vector3 position, int lane, out bool isOnCurve, out float percentageOfCurve, out bool C1, out bool C2)
    {
        isOnCurve = false;
        percentageOfCurve = 0f;
        C1 = false;
        C2 = false;
        var d = Event_.discipline;
        if (d == Discipline._100m || d == Discipline._110mH || d == Discipline._100mH || curverMarker1 == null || curverMarker2 == null)
        {
            return;
        }
        var p1 = curverMarker1.laneCurveDistanceMarkerPairs;
        var p2 = curverMarker2.laneCurveDistanceMarkerPairs;
        if (p1.Count == 0 || p2.Count == 0)
        {
            return;
        }
        int idx = Math.Clamp(lane - 1, 0, Math.Min(p1.Count, p2.Count) - 1);
        C1 = position.X > curverMarker1.Transform.Position.X;
        C2 = position.X < curverMarker2.Transform.Position.X;
        isOnCurve = C1 || C2;
        if (!isOnCurve)
        {
            return;
        }
        var pair = C1 ? p1[idx] : p2[idx];
        var flat = new Vector3(position.X, curverMarker1.Transform.Position.Y, position.Z);
        float span = Vector3.Distance(pair.marker1, pair.marker2);
        percentageOfCurve = span > 1e-6f ? Vector3.Distance(flat, pair.marker1) / span : 0f;
    }
}
