using System.Numerics;
using Vorn.Engine;

namespace Vorn.Desktop.Scene;

/// <summary>
/// The one place where the scene's left-handed space (+X right, +Y up, +Z forward) meets GL and glTF.
/// - The camera's own projection already maps its left-handed camera space to GL's clip space, so view and
///   projection go to GL as they are; only the matrix layout changes (ours take row vectors, raylib's columns).
/// - glTF is right-handed with +Y up and the front along +Z, so its right is our -X: a model's vertices enter
///   the scene with x negated.
/// - That mirror and the left-handed view cancel out on screen: glTF's counter-clockwise front faces stay
///   counter-clockwise in the window, so GL's usual back-face culling holds for models.
/// </summary>
internal static class RenderSpace
{
    private static readonly Matrix4x4 FromGltf = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>The model matrix of an object for raylib: glTF vertices, then the object's transform.</summary>
    public static Matrix4x4 ModelMatrix(Transform transform) => ToRaylib(FromGltf * transform.localToWorldMatrix);

    /// <summary>The same, then moved in the world by an animation's pose.</summary>
    public static Matrix4x4 ModelMatrix(Transform transform, Matrix4x4 pose) => ToRaylib(FromGltf * transform.localToWorldMatrix * pose);

    public static Matrix4x4 View(Camera camera) => ToRaylib(camera.worldToCameraMatrix);

    public static Matrix4x4 Projection(Camera camera) => ToRaylib(camera.projectionMatrix);

    private static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
