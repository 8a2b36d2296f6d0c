/*
 * Keeps an object's place in a tree of parents and ordered children, and converts between its
 * local space and world space. SetParent relinks both ends of a parent link, or the scene's root
 * list for a top-level object, and tells the scene when the move changed the active state. World
 * matrices, positions and rotations are recomputed by recursion up the parent chain on each read,
 * so their cost grows with depth. World setters convert back through the parent and store local
 * values.
 */
using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>
/// Place of an object in the hierarchy and in space. Local position, rotation and scale are
/// stored; world values are derived through the parents on demand.
/// </summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    /// <summary>
    /// List order is sibling order; top-level objects are ordered by the scene's root list instead.
    /// </summary>
    internal readonly List<Transform> children = new();
    Transform? _parent;

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    /// <summary>
    /// Exposes the live list, not a copy, so reparenting a child while enumerating it breaks the
    /// loop.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public string name => gameObject.name;

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>Moves this transform under a new parent (null: the top level), keeping its local values.</summary>
    public void SetParent(Transform? newParent, int index = -1)
    {
        if (newParent == this) throw new InvalidOperationException("an object cannot be its own parent");
        // A cycle would make root, IsChildOf and the world getters run forever. Checking before
        // anything is changed leaves the hierarchy intact when this throws.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under its own descendant");
        var scene = gameObject.scene;
        // Read before relinking, so the comparison at the end can tell whether the new parent
        // changed it.
        bool wasActive = gameObject.activeInHierarchy;
        if (_parent != null) _parent.children.Remove(this);
        else scene?.RemoveRoot(gameObject);
        _parent = newParent;
        LayoutVersion.Changed();
        if (newParent != null)
        {
            // The index counts siblings after this transform was removed: moving A to 2 within [A,
            // B, C] gives [B, C, A]. Negative or too large values append.
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
        }
        else scene?.AddRoot(gameObject);
        if (scene != null && wasActive != gameObject.activeInHierarchy) scene.ActiveChanged(gameObject);
    }

    /// <summary>Places a freshly copied (not yet awake) hierarchy: no activation events are raised here.</summary>
    internal void SetParentDetached(Transform? newParent)
    {
        // Nothing is unlinked here, so the transform must not yet be in a parent's child list or
        // among the scene's roots.
        var scene = gameObject.scene;
        _parent = newParent;
        LayoutVersion.Changed();
        if (newParent != null) newParent.children.Add(this);
        else scene?.AddRoot(gameObject);
    }

    /// <summary>
    /// Falls back to the scene's root order without a parent, and to 0 without a scene.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        // Top-level objects keep their place; only children of a parent are reordered.
        if (_parent == null) return;
        _parent.children.Remove(this);
        // Clamped after the removal, so with three siblings the range is 0 to 2 and int.MaxValue
        // means last.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
        LayoutVersion.Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match wins and there is no backtracking: if only the second of two "Arm"
            // children has a "Hand", "Arm/Hand" returns null.
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Also true for the transform itself, since the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion localRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            // A UI object's scale is part of its layout; the scale of the rest is not.
            if (gameObject.HasLayoutRect()) LayoutVersion.Set(ref _localScale, value);
            else _localScale = value;
        }
    }

    public Vector3 localEulerAngles
    {
        get => Euler.ToAngles(_localRotation);
        set => localRotation = Euler.ToQuaternion(value);
    }

    /// <summary>Local-to-world matrix (row vectors: p_world = p_local * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
            // With row vectors the left factor applies first: own scale, rotation, translation,
            // then the parent's matrix.
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        // With a parent at (10, 0, 0) scaled by 2, setting (14, 0, 0) stores a local (2, 0, 0).
        set => _localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        // Cancels the parent's rotation, so that parent * local gives the requested value again;
        // localRotation then normalizes it.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Euler.ToAngles(rotation);
        set => rotation = Euler.ToQuaternion(value);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so unlike TransformPoint it ignores position and scale and keeps the vector's
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Turns the transform so that its forward axis points at the target, with the given up hint.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var f = target - position;
        // Closer than about 1e-6 units there is no usable direction to normalize, so the rotation
        // stays as it is.
        if (f.LengthSquared() < 1e-12f) return;
        rotation = Euler.LookRotation(Vector3.Normalize(f), worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
}
