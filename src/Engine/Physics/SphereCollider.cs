using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// A 3D sphere, used only by the pointer (letter tiles): hit when the pointer's ray along the
/// camera axis passes within the radius (scaled by the largest scale of the object).
/// </summary>
public sealed class SphereCollider : Component, IPointerTarget
{
    public Vector3 center;
    public float radius = 0.5f;

    bool IPointerTarget.live => live;

    protected internal override void OnEnable() => world?.pointerTargets.Add(this);
    protected internal override void OnDisable() => world?.pointerTargets.Remove(this);

    bool IPointerTarget.HitTest(Vector2 worldPoint, out float depth)
    {
        var c = transform.TransformPoint(center);
        var s = transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var d = worldPoint - new Vector2(c.X, c.Y);
        float d2 = d.LengthSquared();
        if (d2 > r * r) { depth = 0; return false; }
        depth = c.Z - MathF.Sqrt(r * r - d2);
        return true;
    }
}
