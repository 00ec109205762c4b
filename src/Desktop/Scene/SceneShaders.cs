using Raylib_cs;

namespace Vorn.Desktop.Scene;

/// <summary>
/// The small drawing programs beside raylib's default one: models whose material moves its main texture
/// ("_MainTex" offset), drawn as the default program with the offset added to each texture coordinate; and
/// the default program for many copies of one model in one draw, each copy with its own transform and colour.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    private const string OffsetVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec2 uvOffset;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord + uvOffset;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // Each copy brings its whole model-view-projection matrix and its colour, so that a copy's pixels are those
    // raylib's one-by-one drawing gives (the same products in the same order).
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragDiffuse;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragDiffuse = instanceColor;
            gl_Position = instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragDiffuse;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragDiffuse * fragColor;
        }
        """;

    private readonly Shader _offset;
    private readonly int _offsetLocation;

    public SceneShaders()
    {
        _offset = Raylib.LoadShaderFromMemory(OffsetVertex, PlainFragment);
        _offsetLocation = Raylib.GetShaderLocation(_offset, "uvOffset");
        Instanced = Raylib.LoadShaderFromMemory(InstancedVertex, InstancedFragment);
    }

    /// <summary>The program of instanced model draws (check it is valid before use).</summary>
    public Shader Instanced { get; }

    /// <summary>The texture-offset program with its offset set, or none when it failed to build.</summary>
    public Shader? Offset(System.Numerics.Vector2 offset)
    {
        if (!Raylib.IsShaderValid(_offset))
        {
            return null;
        }
        Raylib.SetShaderValue(_offset, _offsetLocation, offset, ShaderUniformDataType.Vec2);
        return _offset;
    }

    public void Dispose()
    {
        if (Raylib.IsShaderValid(_offset))
        {
            Raylib.UnloadShader(_offset);
        }
        if (Raylib.IsShaderValid(Instanced))
        {
            Raylib.UnloadShader(Instanced);
        }
    }
}
