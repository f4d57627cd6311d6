using System.Diagnostics;

namespace Zorbel.WindowTests;

/// <summary>Runs the X and ImageMagick command-line tools the harness leans on.</summary>
public static class Shell
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static Result Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, double timeoutSeconds = 30)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new TimeoutException($"{file} {string.Join(' ', psi.ArgumentList)} did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, outTask.Result, errTask.Result);
    }

    public static string Check(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, double timeoutSeconds = 30)
    {
        var r = Run(file, args, env, timeoutSeconds);
        if (r.exitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({r.exitCode}): {r.stderr.Trim()}");
        return r.stdout;
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>The tools that are missing for the real-window tests (empty when all are there).</summary>
    public static IReadOnlyList<string> MissingTools()
    {
        var missing = new List<string>();
        foreach (var t in new[] { "Xvfb", "xdotool", "import", "convert", "compare" })
            if (Which(t) == null) missing.Add(t);
        return missing;
    }
}
