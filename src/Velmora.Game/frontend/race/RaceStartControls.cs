using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The start of the race on the race screen: the ready, marks and set controls as the starter calls
/// the commands, the GO notice at the gun and the false-start notice. In a spectated heat the
/// commands show for a moment only.
/// </summary>
public sealed class RaceStartControls : Component
{
    private readonly ROOT _root;
    private readonly InputHandler? _handler;
    private readonly Func<bool> _spectatedHeat;
    private readonly Widget[] _widgets;
    private Starter? _starter;

    /// <param name="root">The race; its starter calls the commands.</param>
    /// <param name="layers">The race overlay (the controls go on its start layer, GO and false start on its notices).</param>
    /// <param name="keys">The race keys, for the labels.</param>
    /// <param name="handler">The player's controls, which answer the commands.</param>
    /// <param name="spectatedHeat">Whether this is a tournament heat without the player's athlete.</param>
    public RaceStartControls(ROOT root, RaceOverlayLayers layers, InputActionMap keys, InputHandler? handler, Func<bool> spectatedHeat)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(keys);
        _root = root;
        _handler = handler;
        _spectatedHeat = spectatedHeat;

        var layer = layers.startControls;
        var t = layer.Theme;
        string startKeys = "  [" + RaceKeys.FirstKey(keys, "Start") + "]";
        var startSize = new Vector2(380, 90);
        ReadyButton = layer.AddButton("Ready" + startKeys, OnReadyPressed, ButtonStyle.Success, "ReadyButton").Place(Anchor.Bottom, new Vector2(0, -120), startSize);
        MarksButton = layer.AddButton("On your marks" + startKeys, OnMarksPressed, ButtonStyle.Primary, "MarksButton").Place(Anchor.Bottom, new Vector2(0, -120), startSize);
        SetButton = layer.AddButton("Set" + startKeys, OnSetPressed, ButtonStyle.Primary, "SetButton").Place(Anchor.Bottom, new Vector2(0, -120), startSize);
        MarksButton.Visible = false;
        SetButton.Visible = false;

        GO_DIsplay = layers.notices.AddText("GO!", 140, color: t.Success, name: "GO_DIsplay").Place(Anchor.Center, new Vector2(0, -60), new Vector2(800, 180));
        GO_DIsplay.Bold = true;
        FalseStartDisplay = layers.notices.AddText("FALSE START", 96, color: t.Danger, name: "FalseStartDisplay").Place(Anchor.Center, new Vector2(0, -60), new Vector2(1000, 160));
        FalseStartDisplay.Bold = true;
        GO_DIsplay.Visible = false;
        FalseStartDisplay.Visible = false;

        _widgets = [ReadyButton, MarksButton, SetButton, GO_DIsplay, FalseStartDisplay];
    }

    public UiButton ReadyButton { get; }
    public UiButton MarksButton { get; }
    public UiButton SetButton { get; }
    public UiText GO_DIsplay { get; }
    public UiText FalseStartDisplay { get; }

    protected override void Awake()
    {
        _starter = _root.starter;
        if (_starter != null)
        {
            _starter.SetEvent += OnSet;
            _starter.MarksEvent += OnMarks;
            _starter.GoEvent += OnGo;
        }
    }

    protected override void OnDestroy()
    {
        if (_starter != null)
        {
            _starter.SetEvent -= OnSet;
            _starter.MarksEvent -= OnMarks;
            _starter.GoEvent -= OnGo;
        }
        foreach (var w in _widgets)
        {
            w.RemoveFromParent();
        }
    }

    /// <summary>The start key: presses the start control on screen, if any; false when there is none.</summary>
    public bool PressShownControl()
    {
        if (ReadyButton.VisibleInHierarchy)
        {
            OnReadyPressed();
        }
        else if (MarksButton.VisibleInHierarchy)
        {
            OnMarksPressed();
        }
        else if (SetButton.VisibleInHierarchy)
        {
            OnSetPressed();
        }
        else
        {
            return false;
        }
        return true;
    }

    public void OnMarks()
    {
        MarksButton.Visible = true;
        if (_spectatedHeat())
        {
            funcs.Invoke(() => MarksButton.Visible = false, 1.5f, this);
        }
    }

    public void OnSet()
    {
        if (_root.Event_.isLogDistanceEvent || MarksButton.Visible)
        {
            return;
        }
        SetButton.Visible = true;
        if (_spectatedHeat())
        {
            funcs.Invoke(() => SetButton.Visible = false, 1.5f, this);
        }
    }

    /// <summary>The marks control: a player who answers marks after the starter called set still gets the set control.</summary>
    public void MarksFunc()
    {
        var starter = _root.starter;
        if (starter != null && starter.Set && !SetButton.Visible && !_root.Event_.isLogDistanceEvent
            && !(_handler?.inputProcessor?.setted ?? false))
        {
            SetButton.Visible = true;
        }
    }

    public void OnGo()
    {
        GO_DIsplay.Visible = true;
        funcs.Invoke(() => GO_DIsplay.Visible = false, 1f, this);
    }

    public void ShowFalseStart() => FalseStartDisplay.Visible = true;

    private void OnReadyPressed()
    {
        ReadyButton.Visible = false;
        if (_handler != null)
        {
            _handler.SetReady();
        }
        else if (_root.starter != null)
        {
            _root.starter.Ready = true;
        }
    }

    private void OnMarksPressed()
    {
        MarksButton.Visible = false;
        _handler?.Marks();
        MarksFunc();
    }

    private void OnSetPressed()
    {
        SetButton.Visible = false;
        _handler?.Set();
    }
}
