using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Zorbel.Engine;

/// <summary>
/// A parsed and checked scene file. The file is JSON:
/// <code>
/// { "clearColor": "#88ccff",
///   "objects": [ { "name": "Cube", "active": true, "position": [0, 0, 0], "rotation": 0, "scale": [1, 1, 1],
///                  "components": [ { "type": "DragPanel", "soundSlide": "sfx/slide" } ],
///                  "children": [ ... ] } ] }
/// </code>
/// Positions, rotations (degrees about z) and scales are local to the parent. Component fields
/// take numbers, strings, booleans, vectors ([x, y] or [x, y, z]), colours ("#rrggbb",
/// "#rrggbbaa" or [r, g, b, a]), enum names, lists, nested records, object references by name
/// or path within the file ("CarBody9/Smoke"), and resources by path ("sfx/click").
/// </summary>
public sealed partial class SceneData
{
    readonly List<ObjectSpec> _objects = new();
    Color? _clearColor;
    /// <summary>The backdrop colour the scene asks for, if any.</summary>
    public Color? clearColor => _clearColor;
    readonly string _file;

    SceneData(string file) { _file = file; }

    sealed class ObjectSpec
    {
        public string name = "";
        public bool active = true;
        public Vector3 position;
        public float rotation;
        public Vector3 scale = Vector3.One;
        public readonly List<ComponentSpec> components = new();
        public readonly List<ObjectSpec> children = new();
    }

    sealed class ComponentSpec
    {
        public ComponentType type = null!;
        public readonly List<(MemberInfo member, Value value)> fields = new();
    }

    abstract class Value { }
    sealed class Constant : Value { public object? value; }
    sealed class ResourceRef : Value { public Type type = typeof(object); public string path = ""; }
    sealed class ObjectRef : Value { public Type type = typeof(object); public string path = ""; public string where = ""; }
    sealed class ArrayValue : Value { [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] public Type collectionType = typeof(object); public Type elementType = typeof(object); public readonly List<Value> items = new(); }
    sealed class RecordValue : Value { [DynamicallyAccessedMembers(Record)] public Type type = typeof(object); public readonly List<(MemberInfo member, Value value)> fields = new(); }

    // ---- parsing ---------------------------------------------------------------------------

    // Parsed scenes by file text, so a scene loaded again (or read ahead at start-up) is parsed once.
    static readonly Dictionary<string, SceneData> _parsed = new();

    public static SceneData ParseCached(string json, string file)
    {
        lock (_parsed) if (_parsed.TryGetValue(json, out var hit)) return hit;
        var data = Parse(json, file);
        lock (_parsed) _parsed[json] = data;
        return data;
    }

    /// <summary>The sprite resources the scene's fields name.</summary>
    public IEnumerable<string> SpritePaths() => ResourcePaths(typeof(Sprite));

    /// <summary>The resources of the given kind (<see cref="Sprite"/>, <see cref="AudioClip"/>, ...) the scene's fields name.</summary>
    public IEnumerable<string> ResourcePaths(Type kind)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(Value v)
        {
            switch (v)
            {
                case ResourceRef r when r.type == kind: found.Add(r.path); break;
                case ArrayValue a: foreach (var i in a.items) Walk(i); break;
                case RecordValue rec: foreach (var (_, fv) in rec.fields) Walk(fv); break;
            }
        }
        void WalkObject(ObjectSpec o)
        {
            foreach (var c in o.components) foreach (var (_, v) in c.fields) Walk(v);
            foreach (var child in o.children) WalkObject(child);
        }
        foreach (var o in _objects) WalkObject(o);
        return found;
    }

    public static SceneData Parse(string json, string file)
    {
        var data = new SceneData(file);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SceneFormatException($"{file}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{file}: the file must hold an object");
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "clearColor": data._clearColor = (Color)data.ConvertConstant(typeof(Color), p.Value, "scene", "clearColor")!; break;
                    case "objects":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw new SceneFormatException($"{file}: 'objects' must be a list");
                        foreach (var o in p.Value.EnumerateArray()) data._objects.Add(data.ParseObject(o, ""));
                        break;
                    case "name": case "comment": break;
                    default: throw new SceneFormatException($"{file}: unknown scene key '{p.Name}'");
                }
            }
        }
        data.CheckReferences();
        return data;
    }

    ObjectSpec ParseObject(JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{_file}: object under '{parentPath}' must be a JSON object");
        var spec = new ObjectSpec();
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
            throw new SceneFormatException($"{_file}: an object under '{(parentPath == "" ? "(top)" : parentPath)}' has no name");
        spec.name = n.GetString()!;
        string where = parentPath == "" ? spec.name : parentPath + "/" + spec.name;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "active": spec.active = (bool)ConvertConstant(typeof(bool), p.Value, where, "active")!; break;
                case "position": spec.position = (Vector3)ConvertConstant(typeof(Vector3), p.Value, where, "position")!; break;
                case "rotation": spec.rotation = (float)ConvertConstant(typeof(float), p.Value, where, "rotation")!; break;
                case "scale": spec.scale = (Vector3)ConvertConstant(typeof(Vector3), p.Value, where, "scale")!; break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Err(where, "components", "expected a list");
                    foreach (var c in p.Value.EnumerateArray()) spec.components.Add(ParseComponent(c, where));
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Err(where, "children", "expected a list");
                    foreach (var c in p.Value.EnumerateArray()) spec.children.Add(ParseObject(c, where));
                    break;
                default: throw Err(where, p.Name, "unknown object key");
            }
        }
        return spec;
    }

    ComponentSpec ParseComponent(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw Err(where, "components", "each component needs a \"type\"");
        var typeName = t.GetString()!;
        var type = ComponentRegistry.Resolve(typeName) ?? throw Err(where, "type", $"unknown component '{typeName}'");
        var spec = new ComponentSpec { type = type };
        string cw = $"{where}' component '{typeName}";
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type") continue;
            var member = FindMember(type.type, p.Name) ?? throw Err(cw, p.Name, "unknown field");
            spec.fields.Add((member, ConvertValue(MemberType(member), p.Value, cw, p.Name)));
        }
        return spec;
    }

    /// <summary>What the loader reaches on a nested record's type.</summary>
    const DynamicallyAccessedMemberTypes Record = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    static MemberInfo? FindMember([DynamicallyAccessedMembers(Record)] Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var f = t.GetField(name, flags);
        if (f != null && !f.IsInitOnly) return f;
        var p = t.GetProperty(name, flags);
        if (p != null && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) return p;
        return null;
    }

    static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    SceneFormatException Err(string where, string field, string what) =>
        new($"{_file}: object '{where}', field '{field}': {what}");

    static bool IsReferenceType(Type t) => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);
    static bool IsResourceType(Type t) => t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(Texture);

    Value ConvertValue(Type t, JsonElement e, string where, string field)
    {
        // The types of the fields scenes set (nested records, lists) are the engine's and the
        // game's own, or the framework's lists of them: see Kept.
        var under = Kept.All(Nullable.GetUnderlyingType(t) ?? t);
        if (IsResourceType(under))
        {
            if (e.ValueKind == JsonValueKind.Null) return new Constant();
            if (e.ValueKind != JsonValueKind.String) throw Err(where, field, $"expected a resource path for {under.Name}");
            return new ResourceRef { type = under, path = e.GetString()! };
        }
        if (IsReferenceType(under))
        {
            if (e.ValueKind == JsonValueKind.Null) return new Constant();
            if (e.ValueKind != JsonValueKind.String) throw Err(where, field, $"expected an object name or path for {under.Name}");
            var r = new ObjectRef { type = under, path = e.GetString()!, where = $"{_file}: object '{where}', field '{field}'" };
            _refs.Add(r);
            return r;
        }
        var elem = ElementType(under);
        if (elem != null)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Err(where, field, "expected a list");
            var a = new ArrayValue { collectionType = under, elementType = elem };
            int i = 0;
            foreach (var item in e.EnumerateArray()) a.items.Add(ConvertValue(elem, item, where, $"{field}[{i++}]"));
            return a;
        }
        if (IsRecordType(under))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Err(where, field, $"expected an object for {under.Name}");
            var rec = new RecordValue { type = under };
            foreach (var p in e.EnumerateObject())
            {
                var m = FindMember(under, p.Name) ?? throw Err(where, $"{field}.{p.Name}", "unknown field");
                rec.fields.Add((m, ConvertValue(MemberType(m), p.Value, where, $"{field}.{p.Name}")));
            }
            return rec;
        }
        return new Constant { value = ConvertConstant(t, e, where, field) };
    }

    static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    static bool IsRecordType([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type t) =>
        !t.IsPrimitive && !t.IsEnum && t != typeof(string) && t != typeof(Vector2) && t != typeof(Vector3)
        && t != typeof(Vector4) && t != typeof(Color) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null)
        && t.Namespace != "System";

    object? ConvertConstant(Type t, JsonElement e, string where, string field)
    {
        var under = Nullable.GetUnderlyingType(t);
        if (under != null) { if (e.ValueKind == JsonValueKind.Null) return null; t = under; }
        try
        {
            if (t == typeof(float)) return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Err(where, field, "expected a number");
            if (t == typeof(double)) return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Err(where, field, "expected a number");
            if (t == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Err(where, field, "expected a whole number");
            if (t == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Err(where, field, "expected a whole number");
            if (t == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Err(where, field, "expected true or false");
            if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.ValueKind == JsonValueKind.Null ? null : throw Err(where, field, "expected a string");
            if (t.IsEnum)
            {
                if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: false, out var v) && Enum.IsDefined(t, v!)) return v;
                throw Err(where, field, $"expected one of {string.Join(", ", Enum.GetNames(t))}");
            }
            if (t == typeof(Vector2)) { var f = Floats(e, 2, 2, where, field); return new Vector2(f[0], f[1]); }
            if (t == typeof(Vector3)) { var f = Floats(e, 2, 3, where, field); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); }
            if (t == typeof(Color))
            {
                if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c)) return c;
                if (e.ValueKind == JsonValueKind.Array) { var f = Floats(e, 3, 4, where, field); return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1); }
                throw Err(where, field, "expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])");
            }
        }
        catch (FormatException) { throw Err(where, field, $"expected a {t.Name}"); }
        throw Err(where, field, $"fields of type {t.Name} cannot be set from a scene file");
    }

    float[] Floats(JsonElement e, int min, int max, string where, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Err(where, field, $"expected a list of {min} to {max} numbers");
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Err(where, field, $"expected a list of {min} to {max} numbers");
        var f = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Err(where, field, "expected numbers");
            f[i++] = x.GetSingle();
        }
        return f;
    }

    readonly List<ObjectRef> _refs = new();

    void CheckReferences()
    {
        foreach (var r in _refs)
        {
            var target = FindSpec(r.path) ?? throw new SceneFormatException($"{r.where}: no object '{r.path}' in this scene");
            if (r.type != typeof(GameObject) && r.type != typeof(Transform) && !target.components.Any(c => r.type.IsAssignableFrom(c.type.type)))
                throw new SceneFormatException($"{r.where}: object '{r.path}' has no {r.type.Name}");
        }
    }

    ObjectSpec? FindSpec(string path)
    {
        var parts = path.Split('/');
        ObjectSpec? first = null;
        foreach (var o in _objects) { first = FindSpecIn(o, parts[0]); if (first != null) break; }
        var cur = first;
        for (int i = 1; i < parts.Length && cur != null; i++) cur = cur.children.FirstOrDefault(c => c.name == parts[i]);
        return cur;
    }

    static ObjectSpec? FindSpecIn(ObjectSpec o, string name)
    {
        if (o.name == name) return o;
        foreach (var c in o.children) { var f = FindSpecIn(c, name); if (f != null) return f; }
        return null;
    }
}
