using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread while the window opens and the stadium is
/// built, so the first frames of a scene do not stop to compile the code they run for the first time
/// (several hundred methods when a race starts). Generic code is left to the first call; the loop's
/// thread never waits for the warm-up. Compiling may run a type's static initialiser early, on this
/// thread: the game's static initialisers only build constant tables, so that is harmless.
/// </summary>
internal static class CodeWarmUp
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every method of <paramref name="assemblies"/> that can be compiled up front.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies)
    {
        var thread = new Thread(() => Run(assemblies))
        {
            IsBackground = true,
            Name = "Velmora code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles what it can; returns how many methods it prepared.</summary>
    public static int Run(IReadOnlyList<Assembly> assemblies)
    {
        int prepared = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                prepared += Prepare(type);
            }
        }
        return prepared;
    }

    /// <summary>Compiles the methods and constructors a type declares (none of an open generic type).</summary>
    public static int Prepare(Type type)
    {
        if (type.ContainsGenericParameters || type.IsInterface)
        {
            return 0;
        }
        int prepared = 0;
        foreach (var method in type.GetMethods(All))
        {
            prepared += Prepare(method) ? 1 : 0;
        }
        foreach (var ctor in type.GetConstructors(All))
        {
            prepared += Prepare(ctor) ? 1 : 0;
        }
        return prepared;
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t != null).ToArray()!;
        }
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
        {
            return false;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or NotSupportedException)
        {
            return false;
        }
    }
}
