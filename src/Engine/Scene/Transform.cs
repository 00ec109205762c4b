/*
 * Keeps an object's pose relative to its parent and derives world values from it on demand. Reads
 * of world position, rotation, scale and matrix recurse up the parent chain with nothing cached,
 * so a moved ancestor shows at once and the cost grows with depth. World setters go the other way,
 * turning the value into the parent's space before storing it. The tree is held twice, as the
 * child's parent and the parent's child list, and SetParent changes both along with the scene's
 * root list.
 */
using System.Numerics;

namespace Vorn.Engine;

/// <summary>Position, rotation and scale of a scene object and its place in the tree.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Quaternion _localRotation = Quaternion.Identity;

    internal Transform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public Transform? parent { get; private set; }

    /// <summary>
    /// A live view, not a copy: reparenting a child while enumerating this breaks the enumeration,
    /// so copy it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int childCount => _children.Count;

    public Vector3 localPosition { get; set; }

    public Vector3 localScale { get; set; } = Vector3.One;

    public Quaternion localRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 localEulerAngles
    {
        get => ToEuler(_localRotation);
        set => _localRotation = FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Vectors are rows here, so the leftmost matrix acts first: scale, rotation,
            // translation, then the parent. With scale 2 and position (5,0,0), local (1,0,0)
            // becomes (7,0,0).
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.localToWorldMatrix);
        set
        {
            if (parent == null)
            {
                localPosition = value;
                return;
            }
            Matrix4x4.Invert(parent.localToWorldMatrix, out var inverse);
            localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion rotation
    {
        // Quaternion products act right to left, the reverse of the matrices above, so the parent
        // stands first.
        get => parent == null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => ToEuler(rotation);
        set => rotation = FromEuler(value);
    }

    /// <summary>The scale in the world, ignoring skew.</summary>
    public Vector3 lossyScale => parent == null ? localScale : localScale * parent.lossyScale;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        // Starts at the new parent itself, so self-parenting is refused too, and runs before any
        // change, so a throw leaves the tree as it was.
        for (var t = newParent; t != null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
            }
        }
        var wasActive = gameObject.activeInHierarchy;
        // World values are computed through the current parent, so they must be read before the
        // links change.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var scenes = gameObject.Host.Scenes;
        if (parent != null)
        {
            parent._children.Remove(this);
        }
        else
        {
            scenes.RemoveRoot(gameObject);
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            scenes.SetSceneOfTree(gameObject, newParent.gameObject.Scene);
        }
        else
        {
            scenes.AddRoot(gameObject);
        }
        if (worldPositionStays)
        {
            // These setters now convert through the new parent.
            position = worldPos;
            rotation = worldRot;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 is stored as 3.
            localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
        var isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive)
        {
            scenes.HierarchyActivationChanged(gameObject, isActive);
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a path of child names separated by "/".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty segments are dropped, so "a//b" equals "a/b" and "" returns this transform. Only
        // the first child of a given name is searched, without backtracking to a namesake.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current._children.FirstOrDefault(c => c.name == part);
            if (current == null)
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>The path of names from the root to this object.</summary>
    public string GetPath() => parent == null ? name : parent.GetPath() + "/" + name;

    /// <summary>
    /// Gives 0 for a root, whatever its place among the roots.
    /// </summary>
    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent != null)
        {
            parent._children.Remove(this);
            parent._children.Add(this);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>Turns so that forward points at a world point, the world's up kept up; nothing when the point is here.</summary>
    public void LookAt(Vector3 worldPosition)
    {
        var d = worldPosition - position;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-6f && MathF.Abs(d.Y) < 1e-6f)
        {
            return;
        }
        const float toDegrees = 180f / MathF.PI;
        // Positive pitch tips forward downwards, hence the minus. An offset of (1,1,0) has flat 1,
        // giving pitch -45 and yaw 90.
        rotation = FromEuler(new Vector3(-MathF.Atan2(d.Y, flat) * toDegrees, MathF.Atan2(d.X, d.Z) * toDegrees, 0f));
    }

    /// <summary>
    /// Unlike SetParent, keeps the local values as they are and tells the scenes nothing.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        parent?._children.Remove(this);
        parent = null;
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float rad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * rad, degrees.X * rad, degrees.Z * rad);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of yaw (Y), pitch (X), roll (Z) as composed by FromEuler.
        const float deg = 180f / MathF.PI;
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin would return NaN, so it is pinned to
        // a quarter turn.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * deg), Wrap(yaw * deg), Wrap(roll * deg));
    }

    /// <summary>
    /// Brings negative angles round to positive: -30 and -390 both give 330.
    /// </summary>
    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept instead of becoming
    /// infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
