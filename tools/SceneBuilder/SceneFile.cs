using System.Text;
using System.Text.Json;

namespace Zorbel.SceneBuilder;

/// <summary>A generated scene file.</summary>
public sealed class SceneFile
{
    public string Name { get; }
    public string? ClearColor { get; set; }
    public List<SceneObject> Objects { get; } = new();
    public SceneFile(string name) { Name = name; }
    public SceneObject Add(SceneObject o) { Objects.Add(o); return o; }

    /// <summary>Stable, diff-friendly JSON: fields in the order given, two-space indent, LF line ends.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            if (ClearColor != null) w.WriteString("clearColor", ClearColor);
            w.WriteStartArray("objects");
            foreach (var o in Objects) WriteObject(w, o);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var text = Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n");
        // Lists of plain numbers (vectors, colours) on one line.
        text = System.Text.RegularExpressions.Regex.Replace(text, @"\[\s*(-?[0-9.eE+-]+(?:,\s*-?[0-9.eE+-]+)*)\s*\]",
            m => "[" + System.Text.RegularExpressions.Regex.Replace(m.Groups[1].Value, @",\s*", ", ") + "]");
        return text + "\n";
    }

    static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        if (!o.Active) w.WriteBoolean("active", false);
        if (o.Position != (0, 0, 0)) { w.WritePropertyName("position"); WriteValue(w, new[] { o.Position.x, o.Position.y, o.Position.z }); }
        if (o.Rotation != 0) w.WriteNumber("rotation", o.Rotation);
        if (o.Scale != (1, 1, 1)) { w.WritePropertyName("scale"); WriteValue(w, new[] { o.Scale.x, o.Scale.y, o.Scale.z }); }
        if (o.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in o.Components)
            {
                w.WriteStartObject();
                w.WriteString("type", c.Type);
                foreach (var (name, value) in c.Fields) { w.WritePropertyName(name); WriteValue(w, value); }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (o.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in o.Children) WriteObject(w, c);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>A whole number of 1/1024ths (1/64, say): written exactly, so arithmetic on it stays exact.</summary>
    static bool Exact(float f) => MathF.Abs(f) < 1e6f && f * 1024f == MathF.Round(f * 1024f);

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(Exact(f) ? f : MathF.Round(f, 4)); break;
            case double d: w.WriteNumberValue(Math.Round(d, 4)); break;
            case (float x, float y): WriteValue(w, new[] { x, y }); break;
            case (float x, float y, float z): WriteValue(w, new[] { x, y, z }); break;
            case System.Collections.IDictionary dict:
                w.WriteStartObject();
                foreach (System.Collections.DictionaryEntry e in dict) { w.WritePropertyName((string)e.Key); WriteValue(w, e.Value); }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: throw new ArgumentException($"cannot write a {v.GetType().Name} into a scene file");
        }
    }
}
