/*
 * Keeps a scene's root objects and searches their trees by name or tag. Both searches run depth
 * first, a parent before its children and roots in the order they were added, and stop at the
 * first active match. SceneSet asks the active scene first, then the persistent one.
 */
namespace Velmora.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => this.Name = name;

    public string Name { get; }

    /// <summary>
    /// The live list, not a copy: loops that add or remove roots must copy it first, as
    /// SceneSet.Load does.
    /// </summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        // Keeps each root listed once, so a single RemoveRoot takes it out.
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public GameObject? Find(string objectName)
    {
        foreach (var r in _roots)
        {
            var hit = FindIn(r, objectName);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string objectName)
    {
        // An inactive namesake is passed over and the search goes on.
        if (go.Name == objectName && go.ActiveInHierarchy)
        {
            return go;
        }
        foreach (var c in go.Transform.Children)
        {
            var hit = FindIn(c.GameObject, objectName);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    internal GameObject? FindTag(string t)
    {
        foreach (var r in _roots)
        {
            var hit = FindTagIn(r, t);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string t)
    {
        // Tags match by exact case: "player" does not find "Player".
        if (go.Tag == t && go.ActiveInHierarchy)
        {
            return go;
        }
        foreach (var c in go.Transform.Children)
        {
            var hit = FindTagIn(c.GameObject, t);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
