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

    // Each program is built when first drawn with: a start that shows no scene yet (the update screen) builds none.
    private Shader? _offset;
    private int _offsetLocation;
    private Shader? _instanced;

    /// <summary>The program of instanced model draws (check it is valid before use).</summary>
    public Shader Instanced => _instanced ??= Raylib.LoadShaderFromMemory(InstancedVertex, InstancedFragment);

    /// <summary>The texture-offset program with its offset set, or none when it failed to build.</summary>
    public Shader? Offset(System.Numerics.Vector2 offset)
    {
        if (_offset is not { } program)
        {
            program = Raylib.LoadShaderFromMemory(OffsetVertex, PlainFragment);
            _offset = program;
            _offsetLocation = Raylib.GetShaderLocation(program, "uvOffset");
        }
        if (!Raylib.IsShaderValid(program))
        {
            return null;
        }
        Raylib.SetShaderValue(program, _offsetLocation, offset, ShaderUniformDataType.Vec2);
        return program;
    }

    public void Dispose()
    {
        if (_offset is { } offset && Raylib.IsShaderValid(offset))
        {
            Raylib.UnloadShader(offset);
        }
        if (_instanced is { } instanced && Raylib.IsShaderValid(instanced))
        {
            Raylib.UnloadShader(instanced);
        }
    }
}
