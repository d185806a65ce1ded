namespace Velmora.Engine;

/// <summary>
/// Declares a component field as something the component needs. The engine fills it from the
/// component's own object and then its parents, nearest first, and otherwise from the engine's single
/// instance of the field's type (<see cref="GameEngine.Single{T}"/>). A field that already holds a
/// value, because a scene builder set it, is left alone.
/// </summary>
/// <remarks>
/// The fields are filled just before Awake. Whatever is still empty then is looked for once more just
/// before Start, because an object made from a template gets its parent and its builder's values only
/// after its Awake; Awake code must therefore allow a need to be still empty. A need that is missing at
/// Start is one logged error naming the component, its object path and the missing type, and the
/// component is switched off: its Start and frame callbacks never run, so nothing meets a null need later.
/// </remarks>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class NeedsAttribute : Attribute
{
}
