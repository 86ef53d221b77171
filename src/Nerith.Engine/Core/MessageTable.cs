using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Nerith.Engine.Core;

/// <summary>Resolves methods called by name (messages and repeated invocations), once per type and name.</summary>
internal static class MessageTable
{
    /// <summary>What a type must keep in a trimmed build for its methods to be found by name.</summary>
    public const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    static readonly ConcurrentDictionary<(Type, string), Action<object>?> cache = new();

    public static Action<object>? Find([DynamicallyAccessedMembers(Methods)] Type type, string methodName)
    {
        if (cache.TryGetValue((type, methodName), out Action<object>? found)) return found;
        MethodInfo? method = null;
        for (Type? t = type; t != null && method == null; t = BaseOf(t))
            method = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        Action<object>? call = method == null || method.ReturnType != typeof(void) ? null : target => method.Invoke(target, null);
        return cache.GetOrAdd((type, methodName), call);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Only components are looked up, and every base of a component up to Component carries the annotation itself.")]
    [return: DynamicallyAccessedMembers(Methods)]
    static Type? BaseOf([DynamicallyAccessedMembers(Methods)] Type type) => type.BaseType;
}
