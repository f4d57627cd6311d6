namespace Zorbel.Engine;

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
