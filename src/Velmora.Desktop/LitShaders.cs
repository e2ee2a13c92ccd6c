using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Velmora.Engine.Rendering.Color;

namespace Velmora.Desktop;

/// <summary>
/// The one lit look of the game: a directional sun with Lambert shading, an ambient term and linear distance fog
/// into the sky colour, on the material's colour times the vertex colour (white but in baked scenery). Two vertex
/// shaders (one object per draw, or many through a per-instance matrix) share the fragment shader.
/// </summary>
public sealed unsafe class LitShaders : IDisposable
{
    private const string PerDrawVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib passes view * projection as mvp here and the model matrix as a per-instance attribute.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 cameraPosition;
        uniform vec2 fogRange;
        uniform float flatShade;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            float lambert = max(dot(normal, -sunDirection), 0.0);
            vec4 albedo = colDiffuse * fragColor;
            vec3 lit = mix(albedo.rgb * (ambientColor + sunColor * lambert), albedo.rgb, flatShade);
            float distanceToEye = length(fragPosition - cameraPosition);
            float fog = clamp((distanceToEye - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, skyColor, fog), albedo.a);
        }
        """;

    private static readonly string[] uniformNames = ["sunDirection", "sunColor", "ambientColor", "skyColor", "cameraPosition", "fogRange", "flatShade"];

    private readonly int[] perDrawLocations;
    private readonly int[] instancedLocations;

    private LitShaders(Shader perDraw, Shader instanced)
    {
        PerDraw = perDraw;
        Instanced = instanced;
        perDrawLocations = Locate(perDraw);
        instancedLocations = Locate(instanced);
    }

    public Shader PerDraw { get; }

    public Shader Instanced { get; }

    /// <summary>Compiles both variants; a driver that rejects either is reported here, not as a blank screen later.</summary>
    public static LitShaders Load()
    {
        Shader perDraw = LoadShaderFromMemory(PerDrawVertex, Fragment);
        if (!IsShaderValid(perDraw))
        {
            throw new InvalidOperationException("The lit shader did not compile or link (see raylib's warning above); OpenGL 3.3 with GLSL 330 is needed.");
        }
        Shader instanced = LoadShaderFromMemory(InstancedVertex, Fragment);
        if (!IsShaderValid(instanced))
        {
            UnloadShader(perDraw);
            throw new InvalidOperationException("The instanced lit shader did not compile or link (see raylib's warning above); OpenGL 3.3 with GLSL 330 is needed.");
        }
        // Without this, DrawMeshInstanced finds no per-instance matrix and stacks every instance at the origin.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(instanced, "instanceTransform");
        return new LitShaders(perDraw, instanced);
    }

    /// <summary>Hands both variants this frame's light, fog and eye position.</summary>
    public void SetFrame(RenderWorld world, Vector3 cameraPosition)
    {
        Upload(PerDraw, perDrawLocations, world, cameraPosition);
        Upload(Instanced, instancedLocations, world, cameraPosition);
    }

    /// <summary>Flat colour without sun or ambient, for outlines; off again for the lit passes.</summary>
    public void SetFlat(bool flat)
    {
        float value = flat ? 1f : 0f;
        SetShaderValue(PerDraw, perDrawLocations[6], value, ShaderUniformDataType.Float);
        SetShaderValue(Instanced, instancedLocations[6], value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        UnloadShader(PerDraw);
        UnloadShader(Instanced);
    }

    private static int[] Locate(Shader shader)
    {
        int[] locations = new int[uniformNames.Length];
        for (int i = 0; i < uniformNames.Length; i++)
        {
            locations[i] = GetShaderLocation(shader, uniformNames[i]);
        }
        return locations;
    }

    private static void Upload(Shader shader, int[] locations, RenderWorld world, Vector3 cameraPosition)
    {
        Vector3 sun = world.sunDirection.LengthSquared() > 0 ? Vector3.Normalize(world.sunDirection) : -Vector3.UnitY;
        SetShaderValue(shader, locations[0], sun, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locations[1], ToVector(world.sunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locations[2], ToVector(world.ambientColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locations[3], ToVector(world.skyColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locations[4], cameraPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locations[5], new Vector2(world.fogStart, world.fogEnd), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, locations[6], 0f, ShaderUniformDataType.Float);
    }

    private static Vector3 ToVector(EngineColor color) => new(color.R / 255f, color.G / 255f, color.B / 255f);
}
