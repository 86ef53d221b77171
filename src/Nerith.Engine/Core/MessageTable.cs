/*
 * Turns a type and method name into a cached delegate that invokes the method by reflection; a
 * failed lookup is cached as null too.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nerith.Engine.Core;

/// <summary>Resolves methods called by name (messages and repeated invocations), once per type and name.</summary>
internal static class MessageTable
{
    static readonly ConcurrentDictionary<(Type, string), Action<object>?> cache = new();

    public static Action<object>? Find(Type type, string methodName) =>
        cache.GetOrAdd((type, methodName), static key =>
        {
            MethodInfo? method = null;
            // Searching one declared level at a time, most derived first, also finds private
            // methods of base types, which a single inherited lookup would miss.
            for (Type? t = key.Item1; t != null && method == null; t = t.BaseType)
                method = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method == null || method.ReturnType != typeof(void)) return null;
            return target => method.Invoke(target, null);
        });
}
