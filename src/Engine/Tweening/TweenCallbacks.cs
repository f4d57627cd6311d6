using System.Reflection;

namespace Zorbel.Engine;

/// <summary>
/// Finds completion methods by name: a parameterless instance method, public or not, declared
/// on the type or inherited. Looked up once per type and name.
/// </summary>
internal static class TweenCallbacks
{
    static readonly Dictionary<(Type, string), MethodInvoker?> _cache = new();

    internal static MethodInvoker? Find(Type type, string name)
    {
        var key = (type, name);
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var found)) return found;
            found = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                var m = Kept.All(t).GetMethod(name, flags, null, Type.EmptyTypes, null);
                if (m != null && !m.ContainsGenericParameters) found = MethodInvoker.Create(m);
            }
            _cache[key] = found;
            return found;
        }
    }
}
