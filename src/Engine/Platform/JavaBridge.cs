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

/// <summary>An object of a bridged class: methods called by name with arguments.</summary>
public class JavaObject
{
    public string className { get; }
    internal readonly Dictionary<string, object?> values = new();

    public JavaObject(string className, params object?[] args)
    {
        this.className = className;
        JavaBridge.Record($"new {className}({args.Length})");
    }

    /// <summary>An object the system already has (the running activity): not a call of the game's.</summary>
    internal JavaObject(string className, bool existing) { this.className = className; }

    public object? Call(string method, params object?[] args)
    {
        JavaBridge.Record($"{className}.{method}({string.Join(", ", args.Select(a => a is JavaObject o ? o.className : a?.ToString() ?? "null"))})");
        return JavaBridge.Invoke(this, method, args);
    }
}

/// <summary>The desktop implementation behind the bridge.</summary>
public static class JavaBridge
{
    public const string IntentClass = "android.content.Intent";
    /// <summary>The engine's player class, whose static field "currentActivity" is the running activity.</summary>
    public const string PlayerClass = "zorbel.engine.Player";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";

    static readonly JavaObject Activity = new("android.app.Activity", existing: true);
    static readonly List<string> _calls = new();
    /// <summary>Every bridge call in order, for tests.</summary>
    public static IReadOnlyList<string> calls => _calls;

    internal static void Record(string call) { lock (_calls) _calls.Add(call); }

    public static void Reset() { lock (_calls) _calls.Clear(); }

    internal static object? StaticField(string cls, string field) => (cls, field) switch
    {
        (IntentClass, "ACTION_SEND") => ActionSend,
        (IntentClass, "EXTRA_SUBJECT") => ExtraSubject,
        (IntentClass, "EXTRA_TEXT") => ExtraText,
        (PlayerClass, "currentActivity") => Activity,
        _ => null,
    };

    internal static object? Invoke(JavaObject target, string method, object?[] args)
    {
        switch (target.className, method, args.Length)
        {
            case (IntentClass, "setAction", 1): target.values["action"] = args[0]; return target;
            case (IntentClass, "setType", 1): target.values["type"] = args[0]; return target;
            case (IntentClass, "putExtra", 2): target.values["extra:" + args[0]] = args[1]; return target;
            case ("android.app.Activity", "startActivity", 1) when args[0] is JavaObject intent:
                StartActivity(intent);
                return null;
        }
        return null;
    }

    /// <summary>A plain-text share becomes a new mail with the subject and the text.</summary>
    static void StartActivity(JavaObject intent)
    {
        if (intent.className != IntentClass) return;
        if (!Equals(intent.values.GetValueOrDefault("action"), ActionSend)) return;
        if (!Equals(intent.values.GetValueOrDefault("type"), "text/plain")) return;
        string subject = intent.values.GetValueOrDefault("extra:" + ExtraSubject) as string ?? "";
        string text = intent.values.GetValueOrDefault("extra:" + ExtraText) as string ?? "";
        Links.Open(MailLink(subject, text));
    }

    /// <summary>"mailto:?subject=…&amp;body=…" with both parts percent-encoded.</summary>
    public static string MailLink(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
}
