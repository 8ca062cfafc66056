/*
 * Keeps a tree of placements in which only local position, rotation and scale are stored, while
 * world values are worked out on each read by climbing the parent links. The link is held twice,
 * as the child's parent and as an entry in the parent's ordered list, so code that moves a node
 * must update both. A node without a parent is listed in its scene's roots instead. Changes made
 * through the local setters or the hierarchy methods raise one static counter, which caches
 * compare to notice that geometry may be stale.
 */
using System.Numerics;

namespace Kelva.Engine;

/// <summary>Position, rotation and scale of an object, its parent and its ordered children (sibling order is drawing order).</summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    /// <summary>Bumped by any change of any transform's place or hierarchy; caches of derived geometry compare it.</summary>
    public static int Version { get; private set; }

    protected static void Touch() => Version++;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    /// <summary>
    /// Hands out the live list, not a copy, so reparenting or reordering children while iterating
    /// it throws.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    public virtual Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalizing keeps repeated multiplications from drifting away from unit length, which
        // would leak scale into the matrices.
        set { localRot = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; Changed(); }
    }

    protected virtual void Changed() => Touch();

    /// <summary>
    /// Scale applies first, then rotation, then translation: with scale 2 and position (10, 0, 0),
    /// the point (1, 0, 0) maps to (12, 0, 0).
    /// </summary>
    public Matrix4x4 localMatrix => Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);

    /// <summary>Row-vector convention: a point p maps to p * localToWorldMatrix.</summary>
    public virtual Matrix4x4 localToWorldMatrix => parentTransform is null ? localMatrix : localMatrix * parentTransform.localToWorldMatrix;

    /// <summary>
    /// A zero scale on any axis makes the matrix impossible to invert; identity is then returned,
    /// so points pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => Vector3.Transform(Vector3.Zero, localToWorldMatrix);
        // Assigns through the virtual property, so an override in a derived transform also sees
        // world-space moves.
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentTransform is null ? localRot : Quaternion.Concatenate(localRot, parentTransform.rotation);
        // Undoes the parent's rotation after the wanted one, so that reading the value back
        // through the getter gives the same orientation.
        set => localRotation = parentTransform is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parentTransform.rotation));
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and leaves rotation out, so it can differ from
    /// the matrix when a rotated child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : localScl * parentTransform.lossyScale;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so length is kept; TransformVector also applies scale, and neither
    /// applies translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 forward => TransformDirection(Vector3.UnitZ);
    public Vector3 up => TransformDirection(Vector3.UnitY);
    public Vector3 right => TransformDirection(Vector3.UnitX);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        // IsChildOf counts a transform as its own child, so this also rejects parenting to itself;
        // a cycle would make the upward walks endless.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent {name} under its own descendant {newParent.name}");
        var go = gameObject;
        // Activity and world matrix depend on the parent chain, so both are captured before the
        // links change.
        var wasActive = go.activeInHierarchy;
        var world = worldPositionStays ? localToWorldMatrix : default;
        var old = parentTransform;
        // Must run before the scene is reassigned below, because a root has to leave the list of
        // the scene it is still in.
        if (old is not null) old.children.Remove(this);
        else go.scene.RemoveRoot(go);
        parentTransform = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            go.scene.AddRoot(go);
        }
        if (worldPositionStays)
        {
            // With unrotated, unscaled parents, a world x of 12 under a parent at x 10 gives a
            // local x of 2.
            var rel = newParent is null ? world : world * newParent.worldToLocalMatrix;
            // Writes the fields directly, so Changed doesn't run here; if decomposition fails, the
            // old local values stay.
            if (Matrix4x4.Decompose(rel, out var s, out var r, out var p)) { localScl = s; localRot = r; localPos = p; }
        }
        OnParentSet();
        Touch();
        // Comes last, so the lifecycle sees the finished links, scene and placement along with the
        // earlier activity.
        World.Current.Lifecycle.HierarchyChanged(this, old, newParent, wasActive);
    }

    /// <summary>Lets derived transforms react to a new parent (rect transforms recompute their frame).</summary>
    protected virtual void OnParentSet() { }

    private void SetSceneRecursive(Scene s)
    {
        gameObject.scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a descendant by a relative path of child names ("A/B").</summary>
    public Transform? Find(string path)
    {
        // Each step takes the first live child with that name, inactive ones included, and never
        // backtracks to a later namesake. Empty parts are skipped, so "A//B" equals "A/B" and an
        // empty path returns this transform.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.scene.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        var list = parentTransform?.children;
        if (list is null) { gameObject.scene.SetRootIndex(gameObject, index); Touch(); return; }
        list.Remove(this);
        // The index counts positions after removal and is clamped: among three siblings, index 5
        // becomes 2, the last place. SetAsLastSibling relies on this.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
        World.Current.Lifecycle.ChildrenReordered(parentTransform!);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>This object and its descendants, depth first in sibling order; inactive subtrees only when asked.</summary>
    public IEnumerable<GameObject> Walk(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.IsDestroyed) continue;
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            yield return t.gameObject;
            // Pushed in reverse so the first child is popped first: with children A and B, and C
            // under A, the order is this, A, C, B. Children are read only when enumeration
            // resumes, so changes made by the caller in between are seen.
            for (var i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    internal void TakeOver(Transform old)
    {
        localPos = old.localPos;
        localRot = old.localRot;
        localScl = old.localScl;
        parentTransform = old.parentTransform;
        // Replaces the old transform in its own slot, which keeps the sibling order.
        if (parentTransform is not null) parentTransform.children[parentTransform.children.IndexOf(old)] = this;
        foreach (var c in old.children) { c.parentTransform = this; children.Add(c); }
        old.children.Clear();
        Touch();
    }

    /// <summary>
    /// Unlinks only the top of a destroyed tree; descendants keep their links. World calls it after
    /// the destroy hooks, so those still see the parent.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (parentTransform is not null) parentTransform.children.Remove(this);
        else gameObject.scene.RemoveRoot(gameObject);
        parentTransform = null;
        Touch();
    }

    /// <summary>Copies the transform's own settings (not its hierarchy) into a copy of its object.</summary>
    protected internal virtual void CopyStateFrom(Transform src)
    {
        // Fields are set directly, so neither Changed nor the version counter is triggered by the
        // copy.
        localPos = src.localPos;
        localRot = src.localRot;
        localScl = src.localScl;
    }
}
