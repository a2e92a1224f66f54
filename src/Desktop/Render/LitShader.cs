using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// Our one surface shader (GLSL 330). Everything is lit in engine world space: a soft wrapped
/// diffuse from up to <see cref="MaxLights"/> directional, point and spot lights, a sky/ground
/// ambient built from the scene's ambient colour and intensity, emission on top, then height fog
/// (from the material's fog properties) and a faint distance haze so the board's far edge settles
/// into the background. Unlit surfaces skip the lights but still take emission and fog.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 8;

    // The light code shared by both stages, so a vertex's and a pixel's light agree exactly.
    private const string LightCommon = """
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int directionalCount;
        uniform int lightType[8];
        uniform vec3 lightColor[8];
        uniform vec3 lightVector[8];
        uniform vec3 lightPosition[8];
        uniform float lightRange[8];
        uniform float lightSpot[8];

        // Wrapped diffuse: the shadow side keeps some light, as in a softly lit model.
        float wrapped(vec3 n, vec3 l) { return max((dot(n, l) + 0.3) / 1.3, 0.0); }

        // Sky light from above, a warm bounce from the ground below, and the directional lights.
        vec3 distantLight(vec3 n)
        {
            float up = n.y * 0.5 + 0.5;
            vec3 light = ambient * mix(vec3(0.62, 0.55, 0.50), vec3(1.08, 1.06, 1.12), up);
            for (int i = 0; i < directionalCount; i++) light += lightColor[i] * wrapped(n, -lightVector[i]);
            return light;
        }
        """;

    // Ambient and directional light do not change across a flat face and barely across a smooth
    // one, so they are worked out per vertex (for both sides: which one shows is only known per
    // pixel). The software rasteriser pays for every instruction of every pixel, and per vertex
    // they cost almost nothing.
    // Every mesh is drawn instanced: one draw call for all the objects sharing a mesh and a
    // material, each instance bringing its model matrix (engine row-vector memory, which GL reads
    // as the column-major matrix of the same transform). Normals go through the cofactor matrix,
    // the inverse transpose up to a scale, which stays defined for objects squashed flat.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        uniform int unlit;
        uniform vec3 eyePosition;
        uniform vec2 haze;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 frontLight;
        out vec3 backLight;
        out float hazeAmount;
        """ + LightCommon + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = cofactor * vertexNormal * (dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0);
            n = dot(n, n) > 1e-20 ? normalize(n) : vec3(0.0, 1.0, 0.0);
            fragNormal = n;
            if (unlit == 1) { frontLight = vec3(1.0); backLight = vec3(1.0); }
            else { frontLight = distantLight(n); backLight = distantLight(-n); }
            hazeAmount = haze.y > 0.0 ? clamp((length(fragPosition - eyePosition) - haze.x) / haze.y, 0.0, 1.0) * 0.35 : 0.0;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 frontLight;
        in vec3 backLight;
        in float hazeAmount;
        uniform sampler2D texture0;
        uniform int textured;
        uniform vec4 colDiffuse;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform vec3 emission;
        uniform int unlit;
        uniform int mirrored;
        uniform vec4 heightFog;
        uniform vec3 heightFogColor;
        uniform vec3 hazeColor;
        out vec4 finalColor;
        """ + LightCommon + """
        void main()
        {
            vec4 base = colDiffuse;
            if (textured == 1) base *= texture(texture0, fragTexCoord * uvScale + uvOffset);
            vec3 color;
            if (unlit == 1) color = base.rgb;
            else
            {
                // Faces seen from behind light from their other side. With the mirrored view the
                // faces GL calls front are the engine's backs (GlSpace), hence the inverted test.
                bool back = gl_FrontFacing == (mirrored == 1);
                vec3 light = back ? backLight : frontLight;
                if (lightCount > directionalCount)
                {
                    vec3 n = normalize(fragNormal);
                    if (back) n = -n;
                    for (int i = directionalCount; i < lightCount; i++)
                    {
                        vec3 d = lightPosition[i] - fragPosition;
                        float dist = length(d);
                        vec3 l = d / max(dist, 1e-4);
                        float x = clamp(dist / max(lightRange[i], 1e-4), 0.0, 1.0);
                        float atten = (1.0 - x * x) * (1.0 - x * x) / (1.0 + 4.0 * x * x);
                        if (lightType[i] == 2)
                        {
                            float c = dot(-l, lightVector[i]);
                            atten *= smoothstep(lightSpot[i], mix(lightSpot[i], 1.0, 0.25), c);
                        }
                        light += lightColor[i] * wrapped(n, l) * atten;
                    }
                }
                color = base.rgb * light;
            }
            color += emission;
            if (heightFog.w > 0.0)
            {
                float f = 1.0 - smoothstep(heightFog.x, heightFog.y, fragPosition.y);
                color = mix(color, heightFogColor, f * heightFog.z);
            }
            color = mix(color, hazeColor, hazeAmount);
            finalColor = vec4(color, base.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int _viewProjection, _colDiffuse, _texture0;
    private readonly int _uvScale, _uvOffset, _emission, _unlit, _textured, _ambient, _lightCount, _directionalCount, _eye, _heightFog, _heightFogColor, _hazeColor, _haze;
    private readonly int[] _type = new int[MaxLights], _color = new int[MaxLights], _vector = new int[MaxLights],
        _position = new int[MaxLights], _range = new int[MaxLights], _spot = new int[MaxLights];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile (see the GL messages above)");
        _viewProjection = Loc("viewProjection");
        _colDiffuse = Loc("colDiffuse");
        _texture0 = Loc("texture0");
        InstanceLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (InstanceLocation < 0) throw new InvalidOperationException("the lit shader has no instance transform attribute");
        _uvScale = Loc("uvScale");
        _uvOffset = Loc("uvOffset");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _textured = Loc("textured");
        _directionalCount = Loc("directionalCount");
        _ambient = Loc("ambient");
        _lightCount = Loc("lightCount");
        _eye = Loc("eyePosition");
        _heightFog = Loc("heightFog");
        _heightFogColor = Loc("heightFogColor");
        _hazeColor = Loc("hazeColor");
        _haze = Loc("haze");
        Raylib.SetShaderValue(Shader, Loc("mirrored"), GlSpace.CullFrontFaces ? 1 : 0, ShaderUniformDataType.Int);
        for (int i = 0; i < MaxLights; i++)
        {
            _type[i] = Loc($"lightType[{i}]");
            _color[i] = Loc($"lightColor[{i}]");
            _vector[i] = Loc($"lightVector[{i}]");
            _position[i] = Loc($"lightPosition[{i}]");
            _range[i] = Loc($"lightRange[{i}]");
            _spot[i] = Loc($"lightSpot[{i}]");
        }
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>The first of the four attribute locations the instance matrix takes.</summary>
    public int InstanceLocation { get; }

    /// <summary>Binds the shader for a run of mesh draws through one camera (world to GL clip space, row-vector form).</summary>
    public void Begin(in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Shader.Id);
        Raylib.SetShaderValueMatrix(Shader, _viewProjection, GlSpace.ForStruct(viewProjection));
        Raylib.SetShaderValue(Shader, _texture0, 0, ShaderUniformDataType.Int);
    }

    /// <summary>The base colour and texture of what is drawn next.</summary>
    public void SetBase(Vector4 color, uint textureId)
    {
        Raylib.SetShaderValue(Shader, _colDiffuse, color, ShaderUniformDataType.Vec4);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
    }

    /// <summary>Per-frame values: ambient (already times intensity), the eye, the distance haze.</summary>
    public void SetFrame(Vector3 ambient, Vector3 eye, Vector3 hazeColor, float hazeStart, float hazeLength)
    {
        Set(_ambient, ambient);
        Set(_eye, eye);
        Set(_hazeColor, hazeColor);
        Raylib.SetShaderValue(Shader, _haze, new Vector2(hazeStart, hazeLength), ShaderUniformDataType.Vec2);
    }

    /// <summary>How many lights are set; the first <paramref name="directional"/> of them are the directional ones.</summary>
    public void SetLightCount(int count, int directional)
    {
        Raylib.SetShaderValue(Shader, _lightCount, Math.Min(count, MaxLights), ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _directionalCount, Math.Clamp(directional, 0, Math.Min(count, MaxLights)), ShaderUniformDataType.Int);
    }

    /// <param name="type">0 directional, 1 point, 2 spot.</param>
    /// <param name="direction">Where the light shines (directional, spot), unit length.</param>
    /// <param name="spotCos">Cosine of half the spot angle.</param>
    public void SetLight(int i, int type, Vector3 color, Vector3 direction, Vector3 position, float range, float spotCos)
    {
        Raylib.SetShaderValue(Shader, _type[i], type, ShaderUniformDataType.Int);
        Set(_color[i], color);
        Set(_vector[i], direction);
        Set(_position[i], position);
        Raylib.SetShaderValue(Shader, _range[i], range, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _spot[i], spotCos, ShaderUniformDataType.Float);
    }

    /// <summary>Per-material values (the base colour goes through the material's diffuse map colour).</summary>
    /// <param name="textured">False when the surface has no texture of its own (the white one), to spare every pixel a texture read.</param>
    public void SetSurface(bool unlit, bool textured, Vector3 emission, Vector2 uvScale, Vector2 uvOffset, Vector4 heightFog, Vector3 heightFogColor)
    {
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _textured, textured ? 1 : 0, ShaderUniformDataType.Int);
        Set(_emission, emission);
        Raylib.SetShaderValue(Shader, _uvScale, uvScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _heightFog, heightFog, ShaderUniformDataType.Vec4);
        Set(_heightFogColor, heightFogColor);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
