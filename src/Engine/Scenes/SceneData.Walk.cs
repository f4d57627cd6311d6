using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Zorbel.Engine;

/// <summary>
/// The objects and components a scene file describes, for checks of what a scene asks of the game
/// before it is loaded (a downloaded scene's budgets): nothing is created.
/// </summary>
public sealed partial class SceneData
{
    /// <summary>One object as the file gives it: its name, whether it and every parent are active, its position summed over its parents (rotations and scales aside), its scale multiplied over them, and its components.</summary>
    internal readonly record struct ObjectView(string name, bool activeInHierarchy, Vector3 position, Vector3 scale, IReadOnlyList<ComponentView> components);

    /// <summary>A component: its type and its fields, each as the file sets it or else the type's own default.</summary>
    internal sealed class ComponentView(ComponentType component, IReadOnlyList<(MemberInfo member, object? value)> set)
    {
        public Type type => component.type;

        /// <summary>The field's value: as the file sets it (a constant), else the default of the type; null for a field the type does not have.</summary>
        public object? Field(string name)
        {
            foreach (var (m, v) in set) if (m.Name == name) return v;
            var d = Defaults(component);
            return d == null ? null : component.type.GetField(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(d);
        }

        static readonly ConcurrentDictionary<Type, object?> _defaults = new();

        static object? Defaults(ComponentType t) => _defaults.GetOrAdd(t.type, _ =>
        {
            try { return t.Create(); }
            catch (Exception) { return null; }
        });
    }

    /// <summary>Every object of the scene, parents before their children.</summary>
    internal IEnumerable<ObjectView> Objects()
    {
        var stack = new Stack<(ObjectSpec spec, bool active, Vector3 position, Vector3 scale)>();
        for (int i = _objects.Count - 1; i >= 0; i--) stack.Push((_objects[i], true, Vector3.Zero, Vector3.One));
        while (stack.Count > 0)
        {
            var (o, parentActive, parentPosition, parentScale) = stack.Pop();
            bool active = parentActive && o.active;
            var position = parentPosition + o.position * parentScale;
            var scale = parentScale * o.scale;
            var components = o.components.Select(c => new ComponentView(c.type,
                c.fields.Select(f => (f.member, f.value is Constant k ? k.value : null)).ToList())).ToList();
            yield return new ObjectView(o.name, active, position, scale, components);
            for (int i = o.children.Count - 1; i >= 0; i--) stack.Push((o.children[i], active, position, scale));
        }
    }
}
