using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// Position, rotation about z (degrees) and 3D scale, relative to the parent. World values are
/// cached and recomputed when this or an ancestor changes. x/y compose as a 2D affine transform;
/// z adds up along the chain, scaled by the ancestors' z scale.
/// </summary>
public sealed partial class Transform : Component
{
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> children = new();

    bool _dirty = true;
    Matrix3x2 _world = Matrix3x2.Identity;
    float _worldZ, _worldRotation, _worldScaleZ = 1;
    Vector2 _lossyScale = Vector2.One;
    /// <summary>Bumped on every change of the world transform; lets physics notice code moves.</summary>
    internal int version;

    public Transform? parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { if (_localPosition == value) return; _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float localRotation
    {
        get => _localRotation;
        set { if (_localRotation == value) return; _localRotation = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles { get => new(0, 0, _localRotation); set => localRotation = value.Z; }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (_localScale == value) return; _localScale = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            localPosition = _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : value - _parent.rotation;
    }

    public Vector3 eulerAngles { get => new(0, 0, rotation); set => rotation = value.Z; }

    /// <summary>The product of the scales along the chain (exact while no rotated parent scales unevenly).</summary>
    public Vector3 lossyScale { get { Refresh(); return new Vector3(_lossyScale, _worldScaleZ); } }

    /// <summary>The object's x axis in world space, unit length.</summary>
    public Vector3 right
    {
        get { float r = rotation * MathF.PI / 180f; return new Vector3(MathF.Cos(r), MathF.Sin(r), 0); }
    }

    /// <summary>The object's y axis in world space, unit length.</summary>
    public Vector3 up
    {
        get { float r = rotation * MathF.PI / 180f; return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0); }
    }

    /// <summary>The 2D affine local-to-world matrix (x and y).</summary>
    public Matrix3x2 localToWorld2D { get { Refresh(); return _world; } }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), _world);
        return new Vector3(p, _worldZ + local.Z * _worldScaleZ);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Matrix3x2.Invert(_world, out var inv);
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        float z = _worldScaleZ == 0 ? 0 : (world.Z - _worldZ) / _worldScaleZ;
        return new Vector3(p, z);
    }

    /// <summary>A direction in local space turned into world space (rotation and scale, no translation).</summary>
    public Vector3 TransformDirection(Vector3 local)
    {
        Refresh();
        var d = Vector2.TransformNormal(new Vector2(local.X, local.Y), _world);
        return new Vector3(d, local.Z * _worldScaleZ);
    }

    /// <summary>Moves the object along its own axes by a world-space distance.</summary>
    public void Translate(Vector3 amountAlongOwnAxes)
    {
        var r = right; var u = up;
        position += r * amountAlongOwnAxes.X + u * amountAlongOwnAxes.Y + new Vector3(0, 0, amountAlongOwnAxes.Z);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("cannot parent an object under itself");
        Vector3 wp = position; float wr = rotation; Vector3 ws = lossyScale;
        var world = gameObject.world;
        if (_parent != null) _parent.children.Remove(this);
        else world?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else world?.AddRoot(gameObject);
        if (worldPositionStays)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = wr - newParent.rotation;
                var ps = newParent.lossyScale;
                _localScale = new Vector3(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y, ps.Z == 0 ? 0 : ws.Z / ps.Z);
            }
        }
        MarkDirty();
        gameObject.ParentChanged();
    }

    /// <summary>Finds a descendant by a path of child names ("Body/Smoke"), active or not.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    void MarkDirty()
    {
        version++;
        changes++;
        // A dirty transform's descendants are dirty already.
        if (_dirty) return;
        _dirty = true;
        MarkChildren();
    }

    void MarkChildren()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        float rad = _localRotation * MathF.PI / 180f;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y) * Matrix3x2.CreateRotation(rad)
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent == null)
        {
            _world = local; _worldZ = _localPosition.Z; _worldRotation = _localRotation;
            _worldScaleZ = _localScale.Z; _lossyScale = new Vector2(_localScale.X, _localScale.Y);
        }
        else
        {
            _parent.Refresh();
            _world = local * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z * _parent._worldScaleZ;
            _worldRotation = _parent._worldRotation + _localRotation;
            _worldScaleZ = _parent._worldScaleZ * _localScale.Z;
            _lossyScale = _parent._lossyScale * new Vector2(_localScale.X, _localScale.Y);
        }
        _dirty = false;
    }

    internal void CopyLocalFrom(Transform t)
    {
        _localPosition = t._localPosition; _localRotation = t._localRotation; _localScale = t._localScale;
        MarkDirty();
    }

    internal void SetParentRaw(Transform p) { _parent = p; MarkDirty(); }

    internal void DetachForDestroy()
    {
        _parent?.children.Remove(this);
    }
}
