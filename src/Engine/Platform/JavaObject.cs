namespace Zorbel.Engine;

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
