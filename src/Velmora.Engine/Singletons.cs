namespace Velmora.Engine;

/// <summary>
/// The long-lived single managers of a game: the first copy wins and lives across scene changes,
/// later copies remove their object.
/// </summary>
public static class Singletons
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the engine's one <typeparamref name="T"/> and keeps its object
    /// across scenes; returns false (and removes the candidate's object) when another already holds the place.
    /// </summary>
    public static bool Claim<T>(T candidate) where T : Component
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var engine = candidate.Engine;
        var current = engine.Single<T>();
        if (current != null && !ReferenceEquals(current, candidate))
        {
            GameObject.Destroy(candidate.GameObject);
            return false;
        }
        engine.SetSingle(candidate);
        candidate.GameObject.DontDestroyOnLoad();
        return true;
    }

    /// <summary>The running engine's <typeparamref name="T"/>, created on an object of its own (kept across scenes) when there is none.</summary>
    public static T Ensure<T>() where T : Component, new()
    {
        var engine = GameEngine.Require;
        var current = engine.Single<T>();
        if (current != null)
        {
            return current;
        }
        var go = new GameObject(typeof(T).Name, engine);
        go.DontDestroyOnLoad();
        return go.AddComponent<T>();
    }
}
