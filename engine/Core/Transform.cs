using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// cached and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    readonly ChildList children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;

    /// <summary>
    /// The three cached values below hold only while this is false. A clean transform has clean
    /// ancestors, because marking one marks its whole subtree.
    /// </summary>
    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => parent;
    public ChildList Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root => parent == null ? this : parent.Root;

    /// <summary>Counts every change of pose; lets caches (physics, batching) notice movement cheaply.</summary>
    public int Version { get; private set; }

    // Components of this object told after its world pose changed (not for ancestors' moves).
    // A flag on each and a count here, so listening costs no delegate per collider or renderer.
    int moveListeners;

    internal void HearMoves(Component c, bool hear)
    {
        if (c.HearsMoves == hear) return;
        c.HearsMoves = hear;
        moveListeners += hear ? 1 : -1;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        // Writing an equal value still marks the subtree and raises Version.
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalizing keeps repeated turns from drifting off unit length. The value must not be
        // all zeros, which would normalize to NaN.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            // With an unrotated parent at x = 10 and scale 2, world x = 14 is stored as local (14
            // - 10) / 2 = 2.
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            // World rotation is parent * local, so the parent's inverse on the left leaves the
            // local part.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>The scale in world space, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(Engine.Rotation.Forward, Rotation);
        // Only the direction and world up go in, so the present roll is not carried over.
        set => Rotation = Engine.Rotation.LookRotation(value, Engine.Rotation.Up);
    }

    public Vector3 Up => Vector3.Transform(Engine.Rotation.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Engine.Rotation.Right, Rotation);

    /// <summary>Both at once: the subtree below hears of one move, not two.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The fields are written directly to mark only once, so the rotation has to be normalized
        // here as its setter would do.
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        HierarchyChanged();
        if (worldPositionStays)
        {
            localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, parentScale.X), SafeDiv(scale.Y, parentScale.Y), SafeDiv(scale.Z, parentScale.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// A divisor near zero returns a unchanged, so a parent flattened on one axis gives a finite
    /// result instead of infinity or NaN.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < MathX.Epsilon ? a : a / b;

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * lossyScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes TransformPoint in reverse order: position, then rotation, then scale.
        Vector3 local = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDiv(local.X, lossyScale.X), SafeDiv(local.Y, lossyScale.Y), SafeDiv(local.Z, lossyScale.Z));
    }

    /// <summary>
    /// Position and scale play no part, so the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves along the given axes: in this transform's own axes by default.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns by Euler angles in degrees, about this transform's own axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion turn = Engine.Rotation.Euler(eulerDegrees);
        // The right-hand factor applies first: turn on the right acts about the transform's own
        // axes, on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion turn = Engine.Rotation.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion turn = Engine.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Engine.Rotation.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 direction = worldPoint - Position;
        // The limit is on the squared length, so a target within 1e-6 units gives no usable
        // direction and the rotation stays.
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Engine.Rotation.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            current = next;
            if (current == null || slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>
    /// Moves whenever any object anywhere changes parent, leaves its parent or is renamed: what a
    /// path found once (an animation's tracks) still names until it moves.
    /// </summary>
    internal static int HierarchyVersion => hierarchyVersion;
    static int hierarchyVersion;

    internal static void HierarchyChanged() => Interlocked.Increment(ref hierarchyVersion);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; Routines.StopAllOn relies on
        // that to include the root's own components.
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
        HierarchyChanged();
    }

    // Descendants are always visited, so their versions move with ours and caches see the change.
    void MarkDirty()
    {
        Version++;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        if (moveListeners > 0) TellMoved();
    }

    void TellMoved()
    {
        var components = GameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].HearsMoves) components[i].TransformMoved();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Reading the parent refreshes it first, so the recursion climbs to the nearest clean
            // ancestor or the root.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            worldPosition = parent.TransformPoint(localPosition);
            lossyScale = parent.LossyScale * localScale;
        }
        worldDirty = false;
    }

    public override string ToString() => $"Transform({Name})";
}
