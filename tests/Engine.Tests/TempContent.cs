namespace Zorbel.Engine.Tests;

/// <summary>A content folder of its own for one test, with scene files written on the fly.</summary>
public sealed class TempContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zorbel-test-" + Guid.NewGuid().ToString("N"));
    public ContentStore Store { get; }

    public TempContent()
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "resources"));
        Store = new ContentStore(Root);
    }

    public TempContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        return this;
    }

    public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}
