namespace Velmora.Engine.Input;

/// <summary>
/// A named set of actions. Add it to <see cref="InputState"/> with <see cref="InputState.AddMap"/>;
/// while enabled its actions are evaluated at the start of every frame.
/// </summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();
    private bool _enabled = true;

    public InputActionMap(string name) => this.Name = name;

    public string Name { get; }

    public IReadOnlyList<InputAction> Actions => _actions;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                foreach (var a in _actions)
                {
                    a.Clear();
                }
            }
        }
    }

    /// <summary>The action of that name; an error when there is none.</summary>
    public InputAction this[string actionName] =>
        Find(actionName) ?? throw new KeyNotFoundException("No action '" + actionName + "' in map '" + Name + "'.");

    public InputAction? Find(string actionName) => _actions.FirstOrDefault(a => a.Name == actionName);

    /// <summary>Adds an action with its bindings (or returns the existing one with the bindings added).</summary>
    public InputAction AddAction(string actionName, params InputBinding[] bindings)
    {
        var action = Find(actionName);
        if (action == null)
        {
            action = new InputAction(actionName);
            _actions.Add(action);
        }
        foreach (var b in bindings)
        {
            action.AddBinding(b);
        }
        return action;
    }

    /// <summary>Evaluates every action against this frame's state (the input does it each frame for added maps).</summary>
    public void Update(InputState input)
    {
        foreach (var a in _actions)
        {
            a.Update(input);
        }
    }
}
