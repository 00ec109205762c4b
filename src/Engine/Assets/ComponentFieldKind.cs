namespace Vorn.Engine;

/// <summary>The kinds of value a registered component field takes from template and scene data.</summary>
public enum ComponentFieldKind
{
    /// <summary>A JSON number, read as a float.</summary>
    Number,
    /// <summary>A JSON number without a fraction that fits 32 bits.</summary>
    Integer,
    Bool,
    Text,
    /// <summary>An array of three numbers.</summary>
    Vector,
    /// <summary>"#rrggbb", "#rrggbbaa" or an array of four numbers from 0 to 1; read as RGBA in 0..1.</summary>
    Colour,
    /// <summary>The exact name of a member of the field's enumeration.</summary>
    Enum,
    /// <summary>{"entry": "path"}: a file of the same package.</summary>
    Entry,
    /// <summary>{"object": "path"} or null: an object of the same tree, by the path of child names.</summary>
    Object,
    /// <summary>{"material": "name"} or {"material": "name", "color": colour}: a material of its own with the main colour.</summary>
    Material,
}
