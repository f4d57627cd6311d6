using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Zorbel.Engine;

/// <summary>
/// MonoGame deletes a disposed texture's GL name only at the second present after its disposal.
/// A scene change holds its frames (nothing is presented) until the new scene's pictures are up,
/// so the pictures it released would stay in the software GL's memory beside the new ones, and the
/// road's peak would hold two scenes' pictures. Right after a release, on the drawing thread, the
/// names queued for deletion are deleted at once, through MonoGame's own queue.
/// </summary>
public sealed partial class Texture
{
    static readonly FieldInfo? ThisFrame = typeof(GraphicsDevice).GetField("_disposeThisFrame", BindingFlags.NonPublic | BindingFlags.Instance);
    static readonly FieldInfo? NextFrame = typeof(GraphicsDevice).GetField("_disposeNextFrame", BindingFlags.NonPublic | BindingFlags.Instance);
    static readonly FieldInfo? QueueLock = typeof(GraphicsDevice).GetField("_disposeActionsLock", BindingFlags.NonPublic | BindingFlags.Instance);
    static readonly MethodInfo? Free = ThisFrame?.FieldType.IsGenericType == true
        ? Kept.All(ThisFrame.FieldType.GetGenericArguments()[0]).GetMethod("Free", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes)
        : null;

    /// <summary>True when this MonoGame has the deletion queue looked for (else released names go at its own pace).</summary>
    internal static bool canDeleteAtOnce => ThisFrame != null && NextFrame != null && QueueLock != null && Free != null;

    /// <summary>Deletes the GL names the device has queued for deletion, now (on the thread that draws).</summary>
    static void DeleteReleased(GraphicsDevice device)
    {
        if (!canDeleteAtOnce) return;
        try
        {
            var gate = QueueLock!.GetValue(device);
            if (gate == null) return;
            lock (gate)
            {
                foreach (var field in new[] { ThisFrame!, NextFrame! })
                {
                    if (field.GetValue(device) is not IList queued) continue;
                    for (int i = 0; i < queued.Count; i++) Free!.Invoke(queued[i], null);
                    queued.Clear();
                }
            }
        }
        catch (Exception e) when (e is TargetInvocationException or InvalidOperationException or ArgumentException)
        {
            Log.Once("gl-delete-at-once", $"[warn] released pictures are deleted at the device's own pace ({e.GetType().Name})");
        }
    }
}
