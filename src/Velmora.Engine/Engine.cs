namespace Velmora.Engine;

// Temporary stand-in on the model branch until the real engine lands on main.
public sealed class Engine
{
    [ThreadStatic]
    private static Engine? current;

    public Engine()
    {
        current = this;
    }

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread");

    public RandomSource Random { get; } = new RandomSource();
}
