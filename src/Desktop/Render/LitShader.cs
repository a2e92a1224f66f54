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

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform vec3 emission;
        uniform int unlit;
        uniform int mirrored;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int lightType[8];
        uniform vec3 lightColor[8];
        uniform vec3 lightVector[8];
        uniform vec3 lightPosition[8];
        uniform float lightRange[8];
        uniform float lightSpot[8];
        uniform vec3 eyePosition;
        uniform vec4 heightFog;
        uniform vec3 heightFogColor;
        uniform vec3 hazeColor;
        uniform vec2 haze;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvScale + uvOffset) * colDiffuse * fragColor;
            vec3 color;
            if (unlit == 1) color = base.rgb;
            else
            {
                vec3 n = normalize(fragNormal);
                // Faces seen from behind light from their other side. With the mirrored view the
                // faces GL calls front are the engine's backs (GlSpace), hence the inverted test.
                if (gl_FrontFacing == (mirrored == 1)) n = -n;
                // Sky light from above, a warm bounce from the ground below.
                float up = n.y * 0.5 + 0.5;
                vec3 light = ambient * mix(vec3(0.62, 0.55, 0.50), vec3(1.08, 1.06, 1.12), up);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 l;
                    float atten = 1.0;
                    if (lightType[i] == 0) l = -lightVector[i];
                    else
                    {
                        vec3 d = lightPosition[i] - fragPosition;
                        float dist = length(d);
                        l = d / max(dist, 1e-4);
                        float x = clamp(dist / max(lightRange[i], 1e-4), 0.0, 1.0);
                        atten = (1.0 - x * x) * (1.0 - x * x) / (1.0 + 4.0 * x * x);
                        if (lightType[i] == 2)
                        {
                            float c = dot(-l, lightVector[i]);
                            atten *= smoothstep(lightSpot[i], mix(lightSpot[i], 1.0, 0.25), c);
                        }
                    }
                    // Wrapped diffuse: the shadow side keeps some light, as in a softly lit model.
                    float ndl = max((dot(n, l) + 0.3) / 1.3, 0.0);
                    light += lightColor[i] * ndl * atten;
                }
                color = base.rgb * light;
            }
            color += emission;
            if (heightFog.w > 0.0)
            {
                float f = 1.0 - smoothstep(heightFog.x, heightFog.y, fragPosition.y);
                color = mix(color, heightFogColor, f * heightFog.z);
            }
            if (haze.y > 0.0)
            {
                float d = length(fragPosition - eyePosition);
                color = mix(color, hazeColor, clamp((d - haze.x) / haze.y, 0.0, 1.0) * 0.35);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int _uvScale, _uvOffset, _emission, _unlit, _ambient, _lightCount, _eye, _heightFog, _heightFogColor, _hazeColor, _haze;
    private readonly int[] _type = new int[MaxLights], _color = new int[MaxLights], _vector = new int[MaxLights],
        _position = new int[MaxLights], _range = new int[MaxLights], _spot = new int[MaxLights];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile (see the GL messages above)");
        _uvScale = Loc("uvScale");
        _uvOffset = Loc("uvOffset");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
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

    /// <summary>Per-frame values: ambient (already times intensity), the eye, the distance haze.</summary>
    public void SetFrame(Vector3 ambient, Vector3 eye, Vector3 hazeColor, float hazeStart, float hazeLength)
    {
        Set(_ambient, ambient);
        Set(_eye, eye);
        Set(_hazeColor, hazeColor);
        Raylib.SetShaderValue(Shader, _haze, new Vector2(hazeStart, hazeLength), ShaderUniformDataType.Vec2);
    }

    public void SetLightCount(int count) => Raylib.SetShaderValue(Shader, _lightCount, Math.Min(count, MaxLights), ShaderUniformDataType.Int);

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
    public void SetSurface(bool unlit, Vector3 emission, Vector2 uvScale, Vector2 uvOffset, Vector4 heightFog, Vector3 heightFogColor)
    {
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        Set(_emission, emission);
        Raylib.SetShaderValue(Shader, _uvScale, uvScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _heightFog, heightFog, ShaderUniformDataType.Vec4);
        Set(_heightFogColor, heightFogColor);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
