using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// Everything the player did since the last frame: pointers (mouse and touches), keyboard, gamepads,
/// the window size, and the action maps built over them. Whichever host runs the engine feeds it
/// (the desktop window, or a test); at the start of each <see cref="Engine.Tick"/> the fed changes
/// become the frame's state.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer id of the mouse; touches use 0 and up.</summary>
    public const int MouseId = -1;

    public const int MaxGamepads = 4;

    private readonly List<PointerEvent> _eventsFed = new();
    private readonly List<PointerEvent> _events = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<PointerState> _pointerList = new();
    private readonly HashSet<int> _heldFed = new();
    private readonly Dictionary<int, Vector2> _positionFed = new();
    private readonly List<InputActionMap> _maps = new();
    private readonly List<InputActionMap> _mapBuffer = new();
    private readonly List<int> _idBuffer = new();
    private readonly Gamepad[] _gamepads;
    private float _scrollFed;

    public InputState()
    {
        _gamepads = new Gamepad[MaxGamepads];
        for (int i = 0; i < MaxGamepads; i++)
        {
            _gamepads[i] = new Gamepad(i);
        }
    }

    public Keyboard Keyboard { get; } = new();

    public IReadOnlyList<Gamepad> Gamepads => _gamepads;

    /// <summary>The first connected gamepad, else pad 0 (which then reads as idle).</summary>
    public Gamepad Gamepad
    {
        get
        {
            foreach (var g in _gamepads)
            {
                if (g.Connected)
                {
                    return g;
                }
            }
            return _gamepads[0];
        }
    }

    /// <summary>The window or device screen in pixels, set by the host (1280 x 720 until it says otherwise).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>A resolution the game asked for (width, height, full screen); the host applies it and clears it.</summary>
    public (int width, int height, bool fullScreen)? RequestedResolution { get; set; }

    /// <summary>Pointer changes since the last frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _events;

    /// <summary>Pointers that are down, or were released, this frame; the mouse is always listed once it moved.</summary>
    public IReadOnlyList<PointerState> Pointers => _pointerList;

    /// <summary>Mouse wheel movement since the last frame (positive = away from the user, content up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Where the mouse is (screen pixels).</summary>
    public Vector2 MousePosition => _pointers.TryGetValue(MouseId, out var m) ? m.Position : Vector2.Zero;

    public IReadOnlyList<InputActionMap> Maps => _maps;

    public PointerState? GetPointer(int id) => _pointers.GetValueOrDefault(id);

    /// <summary>Host side: a pointer went down (mouse left button, or a new touch).</summary>
    public void PointerDown(int id, Vector2 position)
    {
        _positionFed[id] = position;
        if (_heldFed.Add(id))
        {
            _eventsFed.Add(new PointerEvent(id, PointerEventKind.Down, position));
        }
    }

    /// <summary>Host side: a pointer moved (the mouse moves without a button too).</summary>
    public void PointerMove(int id, Vector2 position)
    {
        if (_positionFed.TryGetValue(id, out var old) && old == position)
        {
            return;
        }
        _positionFed[id] = position;
        if (_heldFed.Contains(id) || id == MouseId)
        {
            _eventsFed.Add(new PointerEvent(id, PointerEventKind.Move, position));
        }
    }

    /// <summary>Host side: a pointer came up.</summary>
    public void PointerUp(int id, Vector2 position)
    {
        _positionFed[id] = position;
        if (_heldFed.Remove(id))
        {
            _eventsFed.Add(new PointerEvent(id, PointerEventKind.Up, position));
        }
    }

    /// <summary>Host side: every held pointer is taken away without a click (focus lost).</summary>
    public void CancelPointers()
    {
        foreach (int id in _heldFed)
        {
            _eventsFed.Add(new PointerEvent(id, PointerEventKind.Cancel, _positionFed.GetValueOrDefault(id)));
        }
        _heldFed.Clear();
    }

    /// <summary>Host side: the mouse wheel turned.</summary>
    public void Scroll(float delta) => _scrollFed += delta;

    /// <summary>Test side: a full tap (down and up at one point) before the next frame.</summary>
    public void Tap(Vector2 position, int id = MouseId)
    {
        PointerMove(id, position);
        PointerDown(id, position);
        PointerUp(id, position);
    }

    /// <summary>Host side: the window lost focus; everything held is let go.</summary>
    public void ReleaseAll()
    {
        Keyboard.ReleaseAll();
        foreach (var g in _gamepads)
        {
            g.ReleaseAll();
        }
        CancelPointers();
    }

    public InputActionMap AddMap(InputActionMap map)
    {
        if (!_maps.Contains(map))
        {
            _maps.Add(map);
        }
        return map;
    }

    public void RemoveMap(InputActionMap map) => _maps.Remove(map);

    /// <summary>Turns the fed changes into this frame's state and evaluates the action maps.</summary>
    public void BeginFrame()
    {
        Keyboard.BeginFrame();
        foreach (var g in _gamepads)
        {
            g.BeginFrame();
        }
        ScrollDelta = _scrollFed;
        _scrollFed = 0;
        _events.Clear();
        _events.AddRange(_eventsFed);
        _eventsFed.Clear();
        UpdatePointers();
        _mapBuffer.Clear();
        _mapBuffer.AddRange(_maps);
        foreach (var map in _mapBuffer)
        {
            if (map.Enabled)
            {
                map.Update(this);
            }
        }
    }

    private void UpdatePointers()
    {
        _idBuffer.Clear();
        foreach (var key in _pointers.Keys)
        {
            _idBuffer.Add(key);
        }
        foreach (var id in _idBuffer)
        {
            var p = _pointers[id];
            if (!p.IsDown && !p.IsMouse)
            {
                _pointers.Remove(id);
            }
            else
            {
                p.WasPressed = false;
                p.WasReleased = false;
            }
        }
        foreach (var e in _events)
        {
            if (!_pointers.TryGetValue(e.PointerId, out var p))
            {
                p = new PointerState(e.PointerId) { Position = e.Position, LastFramePosition = e.Position };
                _pointers[e.PointerId] = p;
            }
            p.Position = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    p.IsDown = true;
                    p.WasPressed = true;
                    break;
                case PointerEventKind.Up:
                case PointerEventKind.Cancel:
                    p.IsDown = false;
                    p.WasReleased = true;
                    break;
            }
        }
        _pointerList.Clear();
        foreach (var p in _pointers.Values)
        {
            p.Delta = p.Position - p.LastFramePosition;
            p.LastFramePosition = p.Position;
            _pointerList.Add(p);
        }
        // Ordered by id so touches keep their order; insertion sort, the list holds a few pointers.
        for (int i = 1; i < _pointerList.Count; i++)
        {
            var item = _pointerList[i];
            int j = i - 1;
            while (j >= 0 && _pointerList[j].Id > item.Id)
            {
                _pointerList[j + 1] = _pointerList[j];
                j--;
            }
            _pointerList[j + 1] = item;
        }
    }
}
