using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The start's warm-up: it must find in the pinned MonoGame what it compiles ahead (a MonoGame that
/// renames it would quietly bring the compiling back to the window's first frames), and it calls
/// only kinds of native function that a function doing nothing cannot harm.
/// </summary>
public class StartWarmUpTests
{
    [Fact]
    public void The_calling_code_of_MonoGames_GL_and_SDL_functions_is_made_through_a_function_that_does_nothing()
    {
        var nothing = StartWarmUp.DoNothing();
        Assert.NotNull(nothing);
        // MonoGame 3.8.6 keeps 108 kinds of GL function and 100 of SDL function; a few take callbacks or return text.
        Assert.InRange(StartWarmUp.NativeCalls(nothing.Value, StartWarmUp.Gl), 90, 120);
        Assert.InRange(StartWarmUp.NativeCalls(nothing.Value, StartWarmUp.Sdl), 85, 120);
    }

    [Fact]
    public void The_upload_of_a_pictures_bytes_is_compiled_ahead()
    {
        // SetData (3), ValidateParams, CommonValidations, PlatformSetData (2), PlatformSetDataBody,
        // BlockOnUIThread, the uploads' lambdas (the whole picture, a band of it), FastSizeOf, SizeOf.Get.
        Assert.True(StartWarmUp.Uploads() >= 12);
    }

    delegate int Number(int a, ref float b, IntPtr p, byte[] bytes, string name);
    delegate IntPtr Pointer(Microsoft.Xna.Framework.Rectangle area);
    delegate string Text();
    delegate void Callback(Action done);
    delegate void Texts(string[] names);
    delegate void Builder(System.Text.StringBuilder into);
    delegate void TextBack(ref string name);

    [Theory]
    [InlineData(typeof(Number), true)]
    [InlineData(typeof(Pointer), true)]
    [InlineData(typeof(Text), false)] // the text would be read from where the result points
    [InlineData(typeof(Callback), false)]
    [InlineData(typeof(Texts), false)]
    [InlineData(typeof(Builder), false)]
    [InlineData(typeof(TextBack), false)]
    public void Only_kinds_with_plain_arguments_and_result_are_called(Type kind, bool called)
    {
        var invoke = kind.GetMethod("Invoke")!;
        bool plain = StartWarmUp.Plain(invoke.ReturnType, result: true) &&
            invoke.GetParameters().All(p => StartWarmUp.Plain(p.ParameterType, result: false));
        Assert.Equal(called, plain);
    }
}
