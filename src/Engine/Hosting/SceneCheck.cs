namespace Zorbel.Engine;

/// <summary>
/// Loads every scene of the content in the headless host and runs it for a second, one line per
/// scene: how a built program (trimmed, or compiled ahead of time) shows that its component
/// registry and scene loader still make every scene (<c>Zorbel --check-scenes</c>).
/// </summary>
public static class SceneCheck
{
    /// <summary>0 when every scene loads and runs without an error logged, else 1.</summary>
    public static int Run(Action registerComponents, TextWriter output)
    {
        var errors = new List<string>();
        void Heard(string m) { if (m.StartsWith("[error]", StringComparison.Ordinal)) lock (errors) errors.Add(m); }
        Log.Written += Heard;
        try
        {
            EngineComponents.Register();
            registerComponents();
            var names = ContentStore.Locate().SceneNames().ToList();
            int failed = names.Count == 0 ? 1 : 0;
            if (names.Count == 0) output.WriteLine("no scenes found");
            foreach (var name in names)
            {
                lock (errors) errors.Clear();
                string? loaded;
                try
                {
                    using var host = new HeadlessHost(audio: new AudioSystem(silent: true));
                    host.Load(name);
                    loaded = host.world.scenes.activeSceneName;
                    host.Run(1f);
                }
                catch (Exception e) { lock (errors) errors.Add($"{e.GetType().Name}: {e.Message}"); loaded = null; }
                List<string> seen;
                lock (errors) seen = errors.ToList();
                if (loaded != name) seen.Insert(0, "did not load");
                output.WriteLine(seen.Count == 0 ? $"ok    {name}" : $"FAIL  {name}: {string.Join(" | ", seen)}");
                if (seen.Count > 0) failed = 1;
            }
            return failed;
        }
        finally { Log.Written -= Heard; }
    }
}
