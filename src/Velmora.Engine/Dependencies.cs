using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Fills the <see cref="NeedsAttribute"/> fields of one engine's components. Each component type's
/// fields are looked up by reflection once; each component is filled once, when it wakes (and, for what
/// was missing then, before it starts), never per frame.
/// </summary>
internal sealed class Dependencies
{
    private const BindingFlags DeclaredFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<Type, FieldInfo[]> _fields = new();

    /// <summary>Fills the empty needs that can be found now; true when none is left empty.</summary>
    public bool Fill(Component c)
    {
        var fields = FieldsOf(c.GetType());
        bool met = true;
        foreach (var f in fields)
        {
            if (f.GetValue(c) != null)
            {
                continue;
            }
            var found = Find(c, f.FieldType);
            if (found == null)
            {
                met = false;
            }
            else
            {
                f.SetValue(c, found);
            }
        }
        return met;
    }

    /// <summary>
    /// The last look, before Start: true when every need is filled; otherwise one error is logged and
    /// the component switched off.
    /// </summary>
    public bool FillOrSwitchOff(Component c)
    {
        if (Fill(c))
        {
            c.UnmetNeed = null;
            return true;
        }
        var missing = FieldsOf(c.GetType()).Where(f => f.GetValue(c) == null).ToList();
        c.UnmetNeed = missing[0].FieldType;
        var what = string.Join(", ", missing.Select(f => f.FieldType.Name + " (" + f.Name + ")"));
        c.Engine.Log.Error($"{c.GetType().Name} on {PathOf(c.GameObject)} needs {what}: none in its parents or the engine, so it is switched off");
        c.Enabled = false;
        return false;
    }

    /// <summary>The object's place in its scene, root first ("ROOT/Content/Officials/Starter").</summary>
    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    private static object? Find(Component c, Type type)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var other = components[i];
                if (!ReferenceEquals(other, c) && !other.DestroyQueued && type.IsInstanceOfType(other))
                {
                    return other;
                }
            }
        }
        return c.Engine.SingleOf(type);
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (_fields.TryGetValue(type, out var known))
        {
            return known;
        }
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(DeclaredFields))
            {
                if (!f.IsDefined(typeof(NeedsAttribute), inherit: false))
                {
                    continue;
                }
                if (f.FieldType.IsValueType)
                {
                    throw new InvalidOperationException($"{type.Name}.{f.Name} is marked [Needs] but {f.FieldType.Name} is a value type: only objects can be needed");
                }
                list.Add(f);
            }
        }
        known = list.ToArray();
        _fields[type] = known;
        return known;
    }
}
