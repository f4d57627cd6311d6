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

    internal static void ResetOnce() { lock (_once) _once.Clear(); }
}
