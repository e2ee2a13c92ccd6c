using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Velmora.Engine.Rendering.Color;

namespace Velmora.Desktop;

/// <summary>
/// The one lit look of the game: a directional sun with Lambert shading, an ambient term and linear distance fog
/// into the sky colour, on the material's colour times the vertex colour (white but in baked scenery). A glow
/// (the draw's emission plus the vertex's own, which baked scenery carries in its first texture coordinate)
/// shows that much of the colour unlit and lets it shine through most of the fog, so lamps read as lit at
/// night. Two vertex shaders (one object per draw, or many through a per-instance matrix) share the fragment shader.
/// </summary>
public sealed unsafe class LitShaders : IDisposable
{
    // Light is worked out per vertex: faces of boxes are flat, so that is exact for them and close for round
    // objects, and it leaves the fragment shader, which a software rasteriser runs for every pixel, only the fog.
    // The offset from the eye interpolates exactly, so the fog stays right across long ground faces.
    private const string PerDrawVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform float flatShade;
        uniform float emission;
        out vec4 fragColor;
        out vec3 fragOffset;
        out float fragGlow;
        void main()
        {
            vec4 albedo = colDiffuse * vertexColor;
            float lambert = max(dot(normalize(mat3(matNormal) * vertexNormal), -sunDirection), 0.0);
            fragGlow = clamp(emission + vertexTexCoord.x, 0.0, 1.0);
            fragColor = vec4(mix(albedo.rgb * (ambientColor + sunColor * lambert), albedo.rgb, max(flatShade, fragGlow)), albedo.a);
            fragOffset = vec3(matModel * vec4(vertexPosition, 1.0)) - cameraPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib passes view * projection as mvp here and the model matrix as a per-instance attribute.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform float flatShade;
        uniform float emission;
        out vec4 fragColor;
        out vec3 fragOffset;
        out float fragGlow;
        void main()
        {
            vec4 albedo = colDiffuse * vertexColor;
            vec3 normal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            float lambert = max(dot(normal, -sunDirection), 0.0);
            fragGlow = clamp(emission + vertexTexCoord.x, 0.0, 1.0);
            fragColor = vec4(mix(albedo.rgb * (ambientColor + sunColor * lambert), albedo.rgb, max(flatShade, fragGlow)), albedo.a);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragOffset = world.xyz - cameraPosition;
            gl_Position = mvp * world;
        }
        """;

    // fogRange holds the fog's start and one over its length.
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragOffset;
        in float fragGlow;
        uniform vec3 skyColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp((length(fragOffset) - fogRange.x) * fogRange.y, 0.0, 1.0) * (1.0 - 0.7 * fragGlow);
            finalColor = vec4(mix(fragColor.rgb, skyColor, fog), fragColor.a);
        }
        """;

    private static readonly string[] uniformNames = ["sunDirection", "sunColor", "ambientColor", "skyColor", "cameraPosition", "fogRange", "flatShade", "emission"];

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

    /// <summary>The glow of the draws that follow, on top of each vertex's own.</summary>
    public void SetEmission(float emission)
    {
        SetShaderValue(PerDraw, perDrawLocations[7], emission, ShaderUniformDataType.Float);
        SetShaderValue(Instanced, instancedLocations[7], emission, ShaderUniformDataType.Float);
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
        // No fog range means no fog: it starts beyond anything drawn.
        Vector2 fog = world.fogEnd > world.fogStart ? new Vector2(world.fogStart, 1f / (world.fogEnd - world.fogStart)) : new Vector2(float.MaxValue, 0f);
        SetShaderValue(shader, locations[5], fog, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, locations[6], 0f, ShaderUniformDataType.Float);
        SetShaderValue(shader, locations[7], 0f, ShaderUniformDataType.Float);
    }

    private static Vector3 ToVector(EngineColor color) => new(color.R / 255f, color.G / 255f, color.B / 255f);
}
