namespace Zorbel.Engine;

/// <summary>Hands a link to whatever opens links on this machine (browser, mail program).</summary>
public interface ILinkOpener
{
    void Open(string url);
}
