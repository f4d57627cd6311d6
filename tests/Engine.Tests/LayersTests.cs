using System.Reflection;
using System.Reflection.Emit;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The engine's folders are its layers, and every type reference points down them: the base
/// (Core) names nothing else of the engine; a subsystem names the base, itself and the subsystems
/// it sits on (the table below, which has no cycle); scripting names the subsystems; the hub
/// (World) everything but the hosts; the hosts (Hosting) anything. Read from the compiled
/// assembly: each type's folder from its debug symbols, its references from its base types,
/// fields, signatures, locals and method bodies.
/// </summary>
public sealed class LayersTests
{
    const string Base = "Core", Scripting = "Scripting", Hub = "World", Hosts = "Hosting";

    /// <summary>The subsystems and the other subsystems each may name.</summary>
    static readonly Dictionary<string, string[]> Subsystems = new()
    {
        ["Content"] = [],
        ["Physics"] = [],
        ["Platform"] = [],
        ["Audio"] = ["Content"],
        ["Rendering"] = ["Content"],
        ["Animation"] = ["Content", "Rendering"],
        ["Particles"] = ["Content", "Rendering"],
        ["Tweening"] = ["Audio"],
        ["Scenes"] = ["Content", "Audio"],
        ["Input"] = ["Physics", "Rendering", "Scenes"],
        ["Net"] = ["Content", "Scenes"],
    };

    static int Rank(string folder) => folder switch
    {
        Base => 0,
        Scripting => 2,
        Hub => 3,
        Hosts => 4,
        _ => Subsystems.ContainsKey(folder) ? 1 : -1,
    };

    [Fact]
    public void Every_type_reference_in_the_engine_points_down_the_layers()
    {
        NoCycleAmongSubsystems();
        var engine = typeof(GameObject).Assembly;
        var folders = FoldersOf(engine);
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in engine.GetTypes())
        {
            var owner = SourceDocuments.Outermost(type);
            if (!folders.TryGetValue(owner, out var from))
            {
                Assert.True(owner.Name.StartsWith('<') || owner.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)),
                    $"{owner.Name}: no source file found for it");
                continue; // made by the compiler
            }
            foreach (var (target, via) in References(type))
            {
                var to = SourceDocuments.Outermost(target);
                if (to == owner || to.Assembly != engine || !folders.TryGetValue(to, out var toFolder)) continue;
                if (!Allowed(from, toFolder))
                    wrong.Add($"{owner.Name} ({from}) -> {to.Name} ({toFolder}) in {type.Name}.{via}");
            }
        }
        Assert.True(wrong.Count == 0, "references against the layers:\n" + string.Join("\n", wrong));
    }

    static void NoCycleAmongSubsystems()
    {
        var done = new HashSet<string>();
        void Visit(string s, List<string> path)
        {
            Assert.True(!path.Contains(s), "a cycle in the subsystems' table: " + string.Join(" -> ", path.Append(s)));
            if (!done.Add(s)) return;
            foreach (var below in Subsystems[s]) Visit(below, [.. path, s]);
        }
        foreach (var s in Subsystems.Keys) Visit(s, []);
    }

    static bool Allowed(string from, string to)
    {
        if (from == to || Rank(to) < Rank(from)) return true;
        return Subsystems.TryGetValue(from, out var below) && below.Contains(to);
    }

    /// <summary>The engine folder (first level under src/Engine) of every type with source, from
    /// the documents of its methods or, for types without bodies, the compiler's type documents.</summary>
    static Dictionary<Type, string> FoldersOf(Assembly engine)
    {
        var byType = new Dictionary<Type, HashSet<string>>();
        foreach (var (type, files) in SourceDocuments.Of(engine, "/src/Engine/"))
            byType[type] = files.Select(f => f.IndexOf('/') is var slash and >= 0 ? f[..slash] : "").ToHashSet();

        var folders = new Dictionary<Type, string>();
        foreach (var (type, set) in byType)
        {
            Assert.True(set.Count == 1, $"{type.Name} lies in several folders: {string.Join(", ", set)}");
            var folder = set.Single();
            Assert.True(Rank(folder) >= 0,
                $"{type.Name} lies in {(folder == "" ? "src/Engine itself" : folder)}, which is no layer: add it to the table");
            folders[type] = folder;
        }
        return folders;
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                             BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type the type names: base, interfaces, fields, signatures, locals and the
    /// types and members its method bodies use; with where it names it.</summary>
    static List<(Type target, string via)> References(Type type)
    {
        var found = new List<(Type target, string via)>();
        void Note(Type? t, string via)
        {
            if (t == null) return;
            if (t.HasElementType) { Note(t.GetElementType(), via); return; }
            if (t.IsGenericParameter) return;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Note(a, via);
                t = t.GetGenericTypeDefinition();
            }
            found.Add((t, via));
        }
        Note(type.BaseType, "base type");
        foreach (var i in type.GetInterfaces()) Note(i, "interface");
        foreach (var f in type.GetFields(All)) Note(f.FieldType, f.Name);
        foreach (var p in type.GetProperties(All)) Note(p.PropertyType, p.Name);
        foreach (var e in type.GetEvents(All)) Note(e.EventHandlerType, e.Name);
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Note(mi.ReturnType, m.Name);
            foreach (var p in m.GetParameters()) Note(p.ParameterType, m.Name);
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Note(l.LocalType, m.Name);
            foreach (var used in UsedMembers(m, body.GetILAsByteArray() ?? []))
            {
                switch (used)
                {
                    case Type t: Note(t, m.Name); break;
                    case FieldInfo f: Note(f.DeclaringType, m.Name); Note(f.FieldType, m.Name); break;
                    case MethodBase mb:
                        Note(mb.DeclaringType, m.Name);
                        if (mb is MethodInfo called)
                        {
                            Note(called.ReturnType, m.Name);
                            if (called.IsGenericMethod) foreach (var a in called.GetGenericArguments()) Note(a, m.Name);
                        }
                        foreach (var p in mb.GetParameters()) Note(p.ParameterType, m.Name);
                        break;
                }
            }
        }
        return found;
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The members and types a method body's instructions name.</summary>
    static IEnumerable<MemberInfo> UsedMembers(MethodBase m, byte[] il)
    {
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, at);
                    yield return m.Module.ResolveMember(token, typeArgs, methodArgs)!;
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                default:
                    at += 4;
                    break;
            }
        }
    }
}
