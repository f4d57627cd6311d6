namespace Zorbel.Engine;

/// <summary>The engine's log. Goes to standard error; tests can listen.</summary>
public static class Log
{
    public static event Action<string>? Written;
    static readonly HashSet<string> _once = new();

    public static void Write(string message)
    {
        Console.Error.WriteLine(message);
        Written?.Invoke(message);
    }

    /// <summary>Writes a message only the first time that exact key is seen.</summary>
    public static void Once(string key, string message)
    {
        lock (_once) { if (!_once.Add(key)) return; }
        Write(message);
    }

    /// <summary>Writes a callback's exception to the log once; the frame goes on.</summary>
    internal static void CallbackFailed(Component? c, string callback, Exception e)
    {
        string who = c == null ? "?" : $"object '{SafeName(c)}', component {c.GetType().Name}";
        Once($"{who}|{callback}|{e.GetType().FullName}|{e.Message}",
            $"[error] exception in {callback} of {who}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    static string SafeName(Component c) { try { return c.gameObject.name; } catch { return "?"; } }

    internal static void ResetOnce() { lock (_once) _once.Clear(); }
}
