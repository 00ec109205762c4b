/*
 * Turns setters and getters typed for one component class into the untyped delegates a
 * ComponentField keeps, so fields of different components can be handled alike.
 * ComponentTypeList.Register makes the builder around a new ComponentType and hands it to the
 * caller's lambda; each call there adds one field to that type at once and returns the same
 * builder for chaining. Single values go through Scalar and arrays through List, while enum,
 * object and material fields build their ComponentField themselves because they need an enum type
 * or a getter.
 */
using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Declares the data fields of one component type: <c>f.Number("range", (c, v) =&gt; c.range = v)</c>.
/// Object fields and lists also take a getter, so that an instance re-points or copies them.
/// </summary>
public sealed class ComponentFields<T> where T : Component
{
    private readonly ComponentType _type;

    internal ComponentFields(ComponentType type)
    {
        _type = type;
    }

    public ComponentFields<T> Number(string name, Action<T, float> set) => Scalar(name, ComponentFieldKind.Number, set);

    public ComponentFields<T> Integer(string name, Action<T, int> set) => Scalar(name, ComponentFieldKind.Integer, set);

    public ComponentFields<T> Bool(string name, Action<T, bool> set) => Scalar(name, ComponentFieldKind.Bool, set);

    public ComponentFields<T> Text(string name, Action<T, string> set) => Scalar(name, ComponentFieldKind.Text, set);

    public ComponentFields<T> Vector(string name, Action<T, Vector3> set) => Scalar(name, ComponentFieldKind.Vector, set);

    /// <summary>A colour as RGBA in 0..1.</summary>
    public ComponentFields<T> Colour(string name, Action<T, Vector4> set) => Scalar(name, ComponentFieldKind.Colour, set);

    /// <summary>
    /// Scalar passes no enum type, so this method adds its field itself: the untyped field must
    /// carry typeof(TEnum) for a member name to be matched to a value.
    /// </summary>
    public ComponentFields<T> Enum<TEnum>(string name, Action<T, TEnum> set) where TEnum : struct, System.Enum
    {
        _type.Add(new ComponentField(name, ComponentFieldKind.Enum, false, typeof(TEnum), (c, v) => set((T)c, (TEnum)v!), null));
        return this;
    }

    public ComponentFields<T> Entry(string name, Action<T, PackageEntry> set) => Scalar(name, ComponentFieldKind.Entry, set);

    public ComponentFields<T> Object(string name, Func<T, GameObject?> get, Action<T, GameObject?> set)
    {
        // A null value is legal here and passes the cast, which clears the reference; the getter
        // lets a reference be read back and re-pointed.
        _type.Add(new ComponentField(name, ComponentFieldKind.Object, false, null, (c, v) => set((T)c, (GameObject?)v), c => get((T)c)));
        return this;
    }

    /// <summary>A material made from the data; every built or copied component gets a copy of its own.</summary>
    public ComponentFields<T> Material(string name, Func<T, Material?> get, Action<T, Material?> set)
    {
        _type.Add(new ComponentField(name, ComponentFieldKind.Material, false, null, (c, v) => set((T)c, (Material?)v), c => get((T)c)));
        return this;
    }

    public ComponentFields<T> Numbers(string name, Func<T, float[]?> get, Action<T, float[]> set) => List(name, ComponentFieldKind.Number, get, set);

    public ComponentFields<T> Integers(string name, Func<T, int[]?> get, Action<T, int[]> set) => List(name, ComponentFieldKind.Integer, get, set);

    public ComponentFields<T> Bools(string name, Func<T, bool[]?> get, Action<T, bool[]> set) => List(name, ComponentFieldKind.Bool, get, set);

    public ComponentFields<T> Texts(string name, Func<T, string[]?> get, Action<T, string[]> set) => List(name, ComponentFieldKind.Text, get, set);

    public ComponentFields<T> Vectors(string name, Func<T, Vector3[]?> get, Action<T, Vector3[]> set) => List(name, ComponentFieldKind.Vector, get, set);

    public ComponentFields<T> Colours(string name, Func<T, Vector4[]?> get, Action<T, Vector4[]> set) => List(name, ComponentFieldKind.Colour, get, set);

    /// <summary>
    /// As with Enum, the item type has to be kept in the field, which List cannot do; the value
    /// must arrive as a TEnum[].
    /// </summary>
    public ComponentFields<T> Enums<TEnum>(string name, Func<T, TEnum[]?> get, Action<T, TEnum[]> set) where TEnum : struct, System.Enum
    {
        _type.Add(new ComponentField(name, ComponentFieldKind.Enum, true, typeof(TEnum), (c, v) => set((T)c, (TEnum[])v!), c => get((T)c)));
        return this;
    }

    public ComponentFields<T> Entries(string name, Func<T, PackageEntry[]?> get, Action<T, PackageEntry[]> set) => List(name, ComponentFieldKind.Entry, get, set);

    public ComponentFields<T> Objects(string name, Func<T, GameObject?[]?> get, Action<T, GameObject?[]> set) => List(name, ComponentFieldKind.Object, get, set);

    /// <summary>
    /// The cast unboxes, so the value must have exactly the type TValue: a boxed int given to a
    /// Number field throws InvalidCastException instead of widening to float. The getter stays
    /// null, which marks the field as one that is not read back from a component.
    /// </summary>
    private ComponentFields<T> Scalar<TValue>(string name, ComponentFieldKind kind, Action<T, TValue> set)
    {
        _type.Add(new ComponentField(name, kind, false, null, (c, v) => set((T)c, (TValue)v!), null));
        return this;
    }

    /// <summary>
    /// The kind is that of one item, and the true flag says that an array of them is meant. The
    /// value must be a real TItem[], such as float[] for Numbers; an object[] holding floats fails
    /// the cast.
    /// </summary>
    private ComponentFields<T> List<TItem>(string name, ComponentFieldKind kind, Func<T, TItem[]?> get, Action<T, TItem[]> set)
    {
        _type.Add(new ComponentField(name, kind, true, null, (c, v) => set((T)c, (TItem[])v!), c => get((T)c)));
        return this;
    }
}
