namespace Zorbel.Engine;

/// <summary>A scene file that cannot be loaded; the message names the file, the object and the field.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string message) : base(message) { }
}
