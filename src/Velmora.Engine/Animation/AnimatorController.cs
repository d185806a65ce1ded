/*
 * Collects layers and named parameters through its Add methods and exposes both as read-only
 * views. The parameter methods funnel into AddParameter and return the controller so calls chain,
 * while AddLayer returns the new layer so states can be added to it. Parameter entries hold a type
 * and a default, with a bool kept as 1 or 0.
 */
namespace Velmora.Engine.Animation;

/// <summary>
/// The asset side of an animator: parameters with their defaults and the layers with their states.
/// Built once in code and shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly Dictionary<string, (AnimatorControllerParameterType type, float value)> _parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name) => this.Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public IReadOnlyDictionary<string, (AnimatorControllerParameterType type, float value)> Parameters => _parameters;

    public AnimatorControllerLayer AddLayer(string layerName, float defaultWeight = 1f, BoneMask? mask = null)
    {
        // An omitted mask becomes All here, because a default BoneMask contains no bones.
        var l = new AnimatorControllerLayer(layerName) { DefaultWeight = defaultWeight, Mask = mask ?? BoneMask.All };
        _layers.Add(l);
        return l;
    }

    public AnimatorController AddFloat(string parameterName, float defaultValue = 0f) =>
        AddParameter(parameterName, AnimatorControllerParameterType.Float, defaultValue);

    public AnimatorController AddBool(string parameterName, bool defaultValue = false) =>
        AddParameter(parameterName, AnimatorControllerParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string parameterName) =>
        AddParameter(parameterName, AnimatorControllerParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type, float value)
    {
        // Adding a name again replaces its type and default; names differing only in case stay
        // separate.
        _parameters[parameterName] = (type, value);
        return this;
    }
}
