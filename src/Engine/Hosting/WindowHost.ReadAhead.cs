using System.Security.Cryptography;

namespace Zorbel.Engine;

/// <summary>
/// What the first scene needs from the disk and the sound device, got ready on worker threads
/// from the moment the display is known to be there, while the main thread opens the window and
/// its GL context (the longest part of the start): the content found and its manifest read, the
/// audio device opened, the first scene read, checked and parsed, its pictures decoding, its sounds
/// decoded and on the device, and the world made. The main thread then only loads the scene into it.
/// </summary>
public sealed partial class WindowHost
{
    internal sealed class ReadAhead
    {
        readonly TaskCompletionSource<Color> _launchColour = new(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly Task<World> _task;
        /// <summary>Completed when the main thread wants the world: whatever is not ready by then is done as usual.</summary>
        readonly TaskCompletionSource _wanted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>Completed when the first scene's first frame is on screen.</summary>
        readonly TaskCompletionSource _shown = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>The longest the start's deferred work waits for the first pictures (a hidden window, a fault screen).</summary>
        static readonly TimeSpan DeferredBy = TimeSpan.FromSeconds(2);

        ReadAhead(string firstScene, Action registerComponents) =>
            _task = Task.Run(() => Run(firstScene, registerComponents));

        internal static ReadAhead Start(string firstScene, Action registerComponents) => new(firstScene, registerComponents);

        /// <summary>The first scene's backdrop colour (black when it cannot be read), for the very first frame.</summary>
        internal Task<Color> launchColour => _launchColour.Task;

        /// <summary>The world for the first scene (nothing loaded into it yet); waits only for what cannot be done without.</summary>
        internal World Result()
        {
            _wanted.TrySetResult();
            return _task.GetAwaiter().GetResult();
        }

        /// <summary>
        /// The first scene's pictures are on screen: what the start did not need may go on now
        /// (collecting the start's garbage, handing the C heap's freed top back; checking every
        /// shipped file against the manifest, which reads all of them and would otherwise compete
        /// with the first frames for the machine).
        /// </summary>
        internal void Shown()
        {
            // On the main thread, before the next frame may set the collector's mode (a scene load).
            StartCollections.Release();
            StartHeap.Release();
            _shown.TrySetResult();
        }

        World Run(string firstScene, Action registerComponents)
        {
            // Once the first pictures are on screen (or after DeferredBy) the collector and the C
            // heap work as usual again. Made here: the first timer sets up a thread (2 ms the
            // main thread need not spend).
            var settled = Task.WhenAny(_shown.Task, Task.Delay(DeferredBy)).ContinueWith(_ =>
            {
                StartCollections.Release();
                StartHeap.Release();
            }, TaskScheduler.Default);
            // The first checksum sets up the system's hashing library, which takes a while: let
            // that happen while the content is found and its manifest read, not when the first
            // scene file is checked.
            _ = Task.Run(() => SHA256.HashData(ReadOnlySpan<byte>.Empty));
            var content = ContentStore.Locate();
            PrepareContent(content, settled);
            var audio = Task.Run(AudioSystem.Open);
            (string text, string file)? scene = null;
            var clips = new List<AudioClip>();
            try
            {
                scene = content.ReadScene(firstScene);
                if (scene != null && LaunchColour(scene.Value.text) is { } launch) _launchColour.TrySetResult(launch);
            }
            catch (Exception) { }
            _launchColour.TrySetResult(new Color(0, 0, 0, 1));
            EngineComponents.Register();
            registerComponents();
            try
            {
                if (scene != null)
                {
                    var data = SceneData.ParseCached(scene.Value.text, scene.Value.file);
                    foreach (var path in data.SpritePaths()) content.Load<Sprite>(path)?.texture.Prefetch();
                    // Loaded sounds start decoding at once (the content decodes on load).
                    foreach (var path in data.ResourcePaths(typeof(AudioClip)))
                        if (content.Load<AudioClip>(path) is { } clip) clips.Add(clip);
                }
            }
            catch (Exception) { } // a damaged scene says so when it is loaded
            var device = audio.GetAwaiter().GetResult();
            // The scene's music on the device before the scene starts it: its first play need not wait.
            foreach (var clip in clips) device.ReadyAhead(clip, _wanted.Task);
            return new World(content, headless: false, device);
        }

        /// <summary>The scene's <c>"clearColor": "#rrggbb[aa]"</c>, read straight from its text (before it is parsed).</summary>
        internal static Color? LaunchColour(string text)
        {
            const string Key = "\"clearColor\"";
            for (int at = text.IndexOf(Key, StringComparison.Ordinal); at >= 0; at = text.IndexOf(Key, at + 1, StringComparison.Ordinal))
            {
                int i = SkipSpace(text, at + Key.Length);
                if (i >= text.Length || text[i] != ':') continue;
                i = SkipSpace(text, i + 1);
                if (i + 1 >= text.Length || text[i] != '"' || text[i + 1] != '#') continue;
                int start = i + 1, end = start + 1;
                while (end < text.Length && Uri.IsHexDigit(text[end])) end++;
                int digits = end - start - 1;
                if (digits < 6 || digits > 8 || end >= text.Length || text[end] != '"') continue;
                if (Color.TryParseHex(text[start..end], out var c)) return c;
            }
            return null;
        }

        static int SkipSpace(string s, int i)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            return i;
        }
    }
}
