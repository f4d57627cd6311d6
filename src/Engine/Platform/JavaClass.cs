namespace Zorbel.Engine;

/// <summary>
/// A small bridge with the shape of the phone's system classes: a class looked up by name, new
/// objects, methods called by name, static string fields, and the running activity. On the
/// desktop it knows the share intent and an activity that turns a plain-text share into a new
/// mail in the default mail program.
/// </summary>
public class JavaClass
{
    public string name { get; }
    public JavaClass(string className) { name = className; JavaBridge.Record($"class {className}"); }

    public T? GetStatic<T>(string field)
    {
        JavaBridge.Record($"static {name}.{field}");
        object? v = JavaBridge.StaticField(name, field);
        return v is T t ? t : default;
    }
}
