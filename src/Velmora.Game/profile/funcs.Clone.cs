/*
 * Clone checks the declared type and then hands the source to a fresh GraphCopy, which walks the
 * graph recursively by reflection. Copy returns shared values as they are, looks up references it
 * has already copied, and sends arrays to CopyArray; other objects are rebuilt field by field.
 * Both paths call Copy again for whatever they contain. The map of finished copies lives for one
 * Clone call, so separate calls share no state.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Velmora.Game;

#pragma warning disable CS8981 // the helpers have always been called funcs
public static partial class funcs
#pragma warning restore CS8981
{
    /// <summary>
    /// A deep copy of a record graph, with the reach of the binary object format: every field of
    /// every object (public or not) except [NonSerialized] ones, shared and cyclic references kept as
    /// they were. Each type in the graph must be marked [Serializable]. A missing source gives null.
    /// </summary>
    public static T? Clone<T>(T? source)
    {
        // Tests the declared type before the null check, so an unmarked T throws even for a null
        // source. An interface such as IList<int> fails here, while List<int> passes.
        if (!IsMarkedSerializable(typeof(T)))
        {
            throw new ArgumentException("The type must be serializable.", nameof(source));
        }

        if (source is null)
        {
            return default;
        }

        return (T?)new GraphCopy().Copy(source);
    }

    /// <summary>
    /// Arrays pass whatever they hold, because their elements are checked one by one as they are
    /// copied. The mark is not inherited: a derived class needs its own.
    /// </summary>
    private static bool IsMarkedSerializable(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsArray || type == typeof(string) || type.IsDefined(typeof(SerializableAttribute), inherit: false);

    private sealed class GraphCopy
    {
        /// <summary>
        /// Keyed by identity, so two distinct objects that compare equal still get two copies.
        /// </summary>
        private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

        public object? Copy(object? value)
        {
            if (value is null)
            {
                return null;
            }

            var type = value.GetType();
            // Runs before the marking check, so shared types need no mark. A shared delegate still
            // calls its original target.
            if (IsShared(type))
            {
                return value;
            }

            // Boxed structs are skipped because reading a field boxes them anew, which leaves no
            // lasting identity to look up.
            if (!type.IsValueType && _copies.TryGetValue(value, out var done))
            {
                return done;
            }

            if (!IsMarkedSerializable(type))
            {
                throw new SerializationException($"Type '{type.FullName}' in the copied graph is not marked as serializable.");
            }

            if (value is Array array)
            {
                return CopyArray(array);
            }

            // No constructor runs, so fields skipped below keep their default value.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            if (!type.IsValueType)
            {
                // Must be stored before the fields are copied, or a cycle would recurse without
                // end.
                _copies[value] = copy;
            }

            // Climbs the base types because GetFields on a derived type leaves out private fields
            // declared in its bases.
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    {
                        continue;
                    }

                    field.SetValue(copy, Copy(field.GetValue(value)));
                }
            }

            return copy;
        }

        private Array CopyArray(Array array)
        {
            var lengths = Enumerable.Range(0, array.Rank).Select(array.GetLength).ToArray();
            var copy = Array.CreateInstance(array.GetType().GetElementType()!, lengths);
            // Registered before its elements, so an array that contains itself resolves to this
            // copy.
            _copies[array] = copy;
            if (array.Rank == 1)
            {
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Copy(array.GetValue(i)), i);
                }
            }
            else
            {
                var index = new int[array.Rank];
                foreach (var _ in Enumerable.Range(0, array.Length))
                {
                    copy.SetValue(Copy(array.GetValue(index)), index);
                    // Counts like an odometer, last dimension fastest: for lengths 2 and 3, index
                    // 0,2 becomes 0,3, resets to 0,0 and carries to 1,0.
                    for (var d = array.Rank - 1; d >= 0 && ++index[d] == lengths[d]; d--)
                    {
                        index[d] = 0;
                    }
                }
            }

            return copy;
        }

        // Immutable values, and the framework's stateless comparers behind collections, are shared.
        private static bool IsShared(Type type) =>
            type.IsPrimitive
            || type.IsEnum
            || type.IsPointer
            || type == typeof(string)
            || type == typeof(decimal)
            || type == typeof(DateTime)
            || type == typeof(DateTimeOffset)
            || type == typeof(TimeSpan)
            || type == typeof(Guid)
            || typeof(Type).IsAssignableFrom(type)
            || typeof(Delegate).IsAssignableFrom(type)
            || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true
                && (IsComparer(type) || type.IsDefined(typeof(CompilerGeneratedAttribute), false)));

        private static bool IsComparer(Type type) =>
            typeof(IComparer).IsAssignableFrom(type)
            || typeof(IEqualityComparer).IsAssignableFrom(type)
            || type.GetInterfaces().Any(i => i.IsGenericType
                && (i.GetGenericTypeDefinition() == typeof(IEqualityComparer<>) || i.GetGenericTypeDefinition() == typeof(IComparer<>)));
    }
}
