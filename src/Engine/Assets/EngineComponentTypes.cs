namespace Vorn.Engine;

/// <summary>
/// The engine's own component types that package data may name; every engine registers this list when it is
/// made. Add an engine component here with its fields: <c>.Register&lt;Camera&gt;("Camera", f =&gt; f.Number(...))</c>.
/// Other areas register lists of their own through <see cref="EngineHost.ComponentTypes"/>.
/// </summary>
public static class EngineComponentTypes
{
    public static ComponentTypeList List() => new("engine");
}
