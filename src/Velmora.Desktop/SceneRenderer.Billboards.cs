using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using EngineCamera = Velmora.Engine.Rendering.Camera;
using EngineColor = Velmora.Engine.Rendering.Color;

namespace Velmora.Desktop;

public sealed partial class SceneRenderer
{
    /// <summary>Nearer to the camera than this (along its view), a billboard is not drawn at all.</summary>
    public const float BillboardHiddenDepth = 0.5f;

    /// <summary>From this depth in, a billboard fades out, so one passing the camera never fills the view.</summary>
    public const float BillboardFadeDepth = 2.5f;

    private Vector3 billboardRight;
    private Vector3 billboardForward;
    private Vector3 billboardUp;
    private Vector3 fogColor;
    private float fogStart;

    /// <summary>
    /// Particles and sprites as quads facing the camera, all from the icon atlas so rlgl sends them in one batch.
    /// They are unlit; their colour fades into the sky with distance as the lit meshes do, and they fade out as
    /// they come within a couple of metres of the camera. They read the depth of the scene but do not write it,
    /// so their clear corners never hide what lies behind.
    /// </summary>
    private void DrawBillboards(RenderWorld world, EngineCamera camera)
    {
        Vector3 forward = camera.Transform.Forward;
        billboardForward = forward;
        billboardRight = Vector3.Normalize(Vector3.Cross(forward, camera.Transform.Up));
        billboardUp = Vector3.Cross(billboardRight, forward);
        fogColor = new Vector3(world.skyColor.R, world.skyColor.G, world.skyColor.B);
        fogStart = world.fogStart;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        DrawParticles(world.ParticleEmitters);
        DrawSprites(world.SpriteRenderers);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(IReadOnlyList<ParticleEmitter> emitters)
    {
        Vector4 cell = atlas.Cell(atlas.DotCell);
        for (int i = 0; i < emitters.Count; i++)
        {
            ParticleEmitter emitter = emitters[i];
            if (!emitter.IsActiveAndEnabled || emitter.AliveCount == 0 || !IsVisible(emitter.Bounds))
            {
                continue;
            }
            ReadOnlySpan<Particle> particles = emitter.Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly Particle particle = ref particles[p];
                Quad(particle.position, emitter.SizeOf(particle), emitter.ColorOf(particle), cell);
            }
        }
    }

    private void DrawSprites(IReadOnlyList<SpriteRenderer> sprites)
    {
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer sprite = sprites[i];
            if (!sprite.IsActiveAndEnabled || !IsVisible(sprite.Bounds))
            {
                continue;
            }
            Quad(sprite.Transform.Position, sprite.WorldSize, sprite.color, atlas.Cell((int)sprite.icon));
        }
    }

    /// <summary>How much of a billboard's opacity is left at <paramref name="depth"/> metres in front of the camera.</summary>
    public static float NearFade(float depth) =>
        Math.Clamp((depth - BillboardHiddenDepth) / (BillboardFadeDepth - BillboardHiddenDepth), 0f, 1f);

    private void Quad(Vector3 center, float size, EngineColor color, Vector4 cell)
    {
        byte alpha = (byte)(color.A * NearFade(Vector3.Dot(center - eye, billboardForward)));
        if (alpha == 0 || size <= 0)
        {
            return;
        }
        // Flushes the batch first when it is full, keeping the texture and mode.
        Rlgl.CheckRenderBatchLimit(4);
        Vector3 right = billboardRight * (size * 0.5f);
        Vector3 up = billboardUp * (size * 0.5f);
        float fog = fogEnd > fogStart ? Math.Clamp((Vector3.Distance(center, eye) - fogStart) / (fogEnd - fogStart), 0f, 1f) : 0f;
        var tint = Vector3.Lerp(new Vector3(color.R, color.G, color.B), fogColor, fog);
        Rlgl.Color4ub((byte)tint.X, (byte)tint.Y, (byte)tint.Z, alpha);
        Corner(center - right + up, cell.X, cell.Y);
        Corner(center - right - up, cell.X, cell.W);
        Corner(center + right - up, cell.Z, cell.W);
        Corner(center + right + up, cell.Z, cell.Y);
    }

    private static void Corner(Vector3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
