using System.Runtime.InteropServices;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// While SDL opens the window its input method is pointed at an empty table of compose sequences;
/// afterwards the process's environment is as it was, and a table the person chose is never replaced.
/// </summary>
public sealed class StartComposeTests
{
    [Fact]
    public void The_empty_table_lasts_only_while_the_window_is_made_and_a_chosen_one_stays()
    {
        Assert.Null(StartCompose.Current());
        StartCompose.Skip();
        Assert.Equal("/dev/null", StartCompose.Current());
        StartCompose.Restore();
        Assert.Null(StartCompose.Current());
        StartCompose.Restore(); // twice is harmless
        Assert.Null(StartCompose.Current());

        Assert.Equal(0, setenv("XCOMPOSEFILE", "/home/someone/.XCompose", 1));
        try
        {
            StartCompose.Skip();
            Assert.Equal("/home/someone/.XCompose", StartCompose.Current());
            StartCompose.Restore();
            Assert.Equal("/home/someone/.XCompose", StartCompose.Current());
        }
        finally { _ = unsetenv("XCOMPOSEFILE"); }
    }

    static int setenv(string name, string value, int overwrite) => setenv(Bytes(name), Bytes(value), overwrite);
    static int unsetenv(string name) => unsetenv(Bytes(name));
    static byte[] Bytes(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv(byte[] name, byte[] value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int unsetenv(byte[] name);
}
