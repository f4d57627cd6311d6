using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Zorbel.Engine;

/// <summary>
/// Compiles, on worker threads while the window and its GL context open, code the main thread
/// would otherwise compile on its way to the first frame with pictures, which ahead-of-time
/// compilation cannot hold for a game that runs on the shared framework:
/// <list type="bullet">
/// <item>the calling code of MonoGame's SDL and GL functions (each kind of native function gets
/// its marshalling code compiled at its first call: about a hundred on the main thread, most of
/// its compiling at start). Each kind is called once here through a function that does nothing
/// (libc's <c>sched_yield</c>, which takes nothing and returns 0), so its calling code is made;
/// no SDL or GL function is called, and only kinds whose arguments and result are plain numbers,
/// pointers, strings, arrays of numbers or structs are;</item>
/// <item>the framework's collections over the engine's and MonoGame's own value types, and
/// MonoGame's upload of a picture's bytes (about fifty methods between the first frame and the
/// first frame with pictures).</item>
/// </list>
/// What is not found (another MonoGame, another system) is compiled where it is first used, as before.
/// </summary>
[RequiresUnreferencedCode("finds MonoGame's native calls and generic collections by reflection")]
[RequiresDynamicCode("compiles code for the JIT; an ahead-of-time build has it all compiled")]
internal static class StartWarmUp
{
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
    static readonly IEnumerable<int> One = [0];

    /// <summary>MonoGame's types that keep its GL functions, and its SDL functions.</summary>
    internal static readonly Func<Type, bool> Gl = t => t.FullName is { } n && n.StartsWith("MonoGame.OpenGL.GL", StringComparison.Ordinal),
        Sdl = t => t.FullName is { } n && (n == "Sdl" || n.StartsWith("Sdl+", StringComparison.Ordinal));

    /// <summary>Starts the work on worker threads; returns at once.</summary>
    internal static void Begin()
    {
        if (DoNothing() is { } nothing)
        {
            // The GL functions are first called once the window is made, the SDL ones soon after
            // the display is found: a thread for each.
            _ = Task.Run(() => NativeCalls(nothing, Gl));
            _ = Task.Run(() => NativeCalls(nothing, Sdl));
        }
        _ = Task.Run(() =>
        {
            try { Collections(); }
            catch (Exception) { } // only time is at stake
            try { Uploads(); }
            catch (Exception) { }
        });
    }

    /// <summary>A native function that takes nothing, does nothing and returns 0 (none off Linux).</summary>
    internal static IntPtr? DoNothing() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "sched_yield", out var f) ? f : null;

    /// <summary>
    /// Makes the calling code of each kind of native function that MonoGame keeps in static fields
    /// of the types <paramref name="chosen"/> picks, by calling <paramref name="nothing"/> through it;
    /// returns how many kinds were called.
    /// </summary>
    internal static int NativeCalls(IntPtr nothing, Func<Type, bool> chosen)
    {
        int called = 0;
        Type[] types;
        try { types = typeof(Game).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        var seen = new HashSet<Type>();
        foreach (var t in types)
        {
            if (!chosen(t)) continue;
            // The fields' types only: their values are not read, so no type is set up here.
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var kind = f.FieldType;
                if (!typeof(Delegate).IsAssignableFrom(kind) || kind.IsGenericType || kind.GetCustomAttribute<UnmanagedFunctionPointerAttribute>() == null || !seen.Add(kind)) continue;
                var invoke = kind.GetMethod("Invoke");
                if (invoke == null || !Plain(invoke.ReturnType, result: true)) continue;
                var parameters = invoke.GetParameters();
                var args = new object?[parameters.Length];
                bool plain = true;
                for (int i = 0; i < parameters.Length && plain; i++)
                {
                    var p = parameters[i].ParameterType;
                    plain = Plain(p, result: false);
                    var value = p.IsByRef ? p.GetElementType()! : p;
                    if (plain && value.IsValueType) args[i] = Activator.CreateInstance(value);
                }
                if (!plain) continue;
                try
                {
                    Marshal.GetDelegateForFunctionPointer(nothing, kind).DynamicInvoke(args);
                    called++;
                }
                catch (Exception) { } // left to its first real call
            }
        }
        return called;
    }

    /// <summary>True for what a call to a function that does nothing and returns 0 cannot misuse.</summary>
    internal static bool Plain(Type t, bool result)
    {
        if (t == typeof(void)) return result;
        if (t.IsByRef) return !result && t.GetElementType() is { } e && e != typeof(string) && Plain(e, result: false);
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(IntPtr) || t == typeof(UIntPtr)) return true;
        if (result) return false;
        if (t == typeof(string)) return true;
        if (t.IsArray) return t.GetElementType() is { IsPrimitive: true };
        return t.IsValueType && !t.IsGenericType;
    }

    /// <summary>The collections the window's set-up and the first scene's load, step and drawing use, used once each.</summary>
    static void Collections()
    {
        // The read-ahead's first: made on the main thread soon after this starts.
        var colour = new TaskCompletionSource<Color>(TaskCreationOptions.RunContinuationsAsynchronously);
        colour.TrySetResult(default);
        _ = colour.Task.Result;
        var commands = new List<DrawCommand>();
        commands.Capacity = Math.Max(commands.Capacity, 4);
        commands.Add(default);
        _ = CollectionsMarshal.AsSpan(commands).Length;
        commands.Clear();
        var boxes = new List<PixelBox>();
        boxes.Clear();
        var callbacks = new Dictionary<Type, Callbacks>();
        if (!callbacks.TryGetValue(typeof(StartWarmUp), out _)) callbacks[typeof(StartWarmUp)] = default;
        var failed = new Dictionary<string, (string? file, string message)>();
        _ = failed.ContainsKey("");
        var events = new List<AudioEvent>();
        events.Add(default);
        _ = events.Count;
        _ = new Queue<(bool press, System.Numerics.Vector2 at)>().Count;
        var handles = new List<IntPtr>();
        handles.Clear();
        _ = handles.Count;
        Color? backdrop = default(Color);
        _ = backdrop.Value;
        _ = One.Last();
        var area = typeof(Microsoft.Xna.Framework.Rectangle?);
        if (area.GetMethod("GetValueOrDefault", [typeof(Microsoft.Xna.Framework.Rectangle)]) is { } valueOr) Prepare(valueOr, typeof(Microsoft.Xna.Framework.Rectangle));
        if (area.GetProperty("HasValue")?.GetMethod is { } hasValue) Prepare(hasValue, typeof(Microsoft.Xna.Framework.Rectangle));
        _ = new List<Keys>().Count;
        _ = new List<TouchLocation>().Count;
        _ = new Queue<GestureSample>(Array.Empty<GestureSample>()).Count;
        _ = Marshal.SizeOf<VertexPositionColorTexture>();
        _ = Marshal.SizeOf<byte>();
        // Lists of types of their own that MonoGame and the audio keep.
        PrepareList(typeof(GraphicsDevice).GetNestedType("ResourceHandle", All), "get_Count", "Clear");
        PrepareList(typeof(AudioSystem).GetNestedType("Drain", All), "get_Count");
    }

    static void PrepareList(Type? item, params string[] methods)
    {
        if (item == null || item.IsGenericTypeDefinition) return;
        var list = typeof(List<>).MakeGenericType(item);
        RuntimeHelpers.RunClassConstructor(list.TypeHandle);
        if (list.GetConstructor(Type.EmptyTypes) is { } made) Prepare(made, item);
        foreach (var name in methods)
            if (list.GetMethod(name, All, Type.EmptyTypes) is { } m) Prepare(m, item);
    }

    /// <summary>MonoGame's <c>Texture2D.SetData&lt;byte&gt;</c> and what it calls, compiled without being called; returns how many methods.</summary>
    internal static int Uploads()
    {
        int prepared = 0;
        void Prepare(MethodBase m) { if (StartWarmUp.Prepare(m)) prepared++; }
        var bytes = new[] { typeof(byte) };
        string[] names = ["SetData", "ValidateParams", "CommonValidations", "PlatformSetData", "PlatformSetDataBody"];
        foreach (var m in typeof(Texture2D).GetMethods(All))
            if (m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 1 && Array.IndexOf(names, m.Name) >= 0)
                Prepare(m.MakeGenericMethod(bytes));
        var threading = typeof(Texture2D).Assembly.GetType("Microsoft.Xna.Framework.Threading");
        var block = threading?.GetMethods(All).FirstOrDefault(m => m.Name == "BlockOnUIThread" && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 1);
        if (block != null) Prepare(block.MakeGenericMethod(typeof(object)));
        // The whole picture's upload and the upload of a part of it (a band of rows).
        foreach (var name in (string[])["SetDataState`1", "SetDataRectState`1"])
        {
            if (typeof(Texture2D).GetNestedType(name, All) is not { } stateOf) continue;
            var state = stateOf.MakeGenericType(bytes);
            RuntimeHelpers.RunClassConstructor(state.TypeHandle);
            if (block != null) Prepare(block.MakeGenericMethod(state));
            // The upload's own body, a lambda the state keeps.
            if (stateOf.GetNestedType("<>c", All) is { IsGenericTypeDefinition: true } lambdas)
            {
                var made = lambdas.MakeGenericType(bytes);
                RuntimeHelpers.RunClassConstructor(made.TypeHandle);
                foreach (var m in made.GetMethods(All))
                    if (m.DeclaringType == m.ReflectedType && m.Name.StartsWith('<')) Prepare(m);
            }
        }
        var helpers = typeof(Texture2D).Assembly.GetType("MonoGame.Framework.Utilities.ReflectionHelpers");
        if (helpers?.GetMethod("FastSizeOf", All) is { IsGenericMethodDefinition: true } sizeOf) Prepare(sizeOf.MakeGenericMethod(bytes));
        if (helpers?.GetNestedType("SizeOf`1", All)?.MakeGenericType(bytes) is { } sizeOfType)
        {
            RuntimeHelpers.RunClassConstructor(sizeOfType.TypeHandle);
            if (sizeOfType.GetMethod("Get", All) is { } get) Prepare(get);
        }
        return prepared;
    }

    /// <summary>Compiles <paramref name="m"/>; <paramref name="typeArgument"/> is its type's argument, for a method of a generic type.</summary>
    static bool Prepare(MethodBase m, Type? typeArgument = null)
    {
        try
        {
            if (typeArgument != null) RuntimeHelpers.PrepareMethod(m.MethodHandle, [typeArgument.TypeHandle]);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or InvalidOperationException) { return false; }
    }
}
