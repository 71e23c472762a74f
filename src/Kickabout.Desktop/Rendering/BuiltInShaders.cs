/*
 * Holds shader sources as constants, to be compiled by the caller. The vertex stage's outputs
 * match the fragment stages' inputs by name, so a rename must be made on both sides. Attributes,
 * matrices, texture0 and colDiffuse carry raylib's default names, which it binds itself, while the
 * light uniforms must be set by the caller. In the lit stage a face square to the sun gets diffuse
 * 1.0, an edge-on one 0.2, and one whose dot product is -0.25 or less only ambient light.
 */
namespace Kickabout.Desktop.Rendering;

/// <summary>GLSL 330 sources of the built-in shaders.</summary>
internal static class BuiltInShaders
{
    /// <summary>
    /// The normal goes in with w = 0, so translation cannot shift it, and is normalised because
    /// scaling may change its length.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Ambient plus wrapped diffuse: faces turned away from the sun stay readable, as on a bright day.
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            // A merged mesh carries its parts' colours in its vertices; any other mesh has none (white).
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // Clear texels (the gaps of a net) leave no depth behind to hide what is seen through them.
            if (base.a < 0.02) discard;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection) * 0.8 + 0.2, 0.0);
            vec3 light = ambientColor + lightColor * diffuse;
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    /// <summary>
    /// No light and no discard here: fully clear texels still go on to blending and the depth test.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;
}
