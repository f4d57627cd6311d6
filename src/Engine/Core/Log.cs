namespace Zorbel.Engine;

/// <summary>The engine's log. Goes to standard error; tests can listen.</summary>
public static class Log
{
    public static event Action<string>? Written;
    static readonly HashSet<string> _once = new();

    public static void Write(string message)
    {
        message = Escape(message);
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

    /// <summary>
    /// The message with every control character but the line break written as <c>\xNN</c> (or
    /// <c>\uNNNN</c>): text from the network or a file cannot move the terminal's cursor, retitle
    /// its window or clear it.
    /// </summary>
    public static string Escape(string message)
    {
        int i = 0;
        while (i < message.Length && !NeedsEscape(message[i])) i++;
        if (i == message.Length) return message;
        var sb = new System.Text.StringBuilder(message.Length + 16).Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c <= 0xFF) sb.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Controls (C0, DEL, C1), the Unicode line and paragraph separators and the bidirectional overrides; not the line break.</summary>
    static bool NeedsEscape(char c) => c != '\n' && (char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069'));

    internal static void ResetOnce() { lock (_once) _once.Clear(); }
}
