/*
 * Bakes each culling sector's static scenery in the sector's own space and draws it through that
 * sector's transform, relying on the collect pass having filled this frame's entries.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

public sealed partial class SceneRenderer
{
    private readonly SectorStatics<StaticBatch> sectorStatics = new(() => new StaticBatch(), batch => batch.Dispose());
    /// <summary>
    /// One delegate kept for reuse, so handing it to End each frame allocates nothing.
    /// </summary>
    private readonly Action<SectorStatics<StaticBatch>.Entry> rebakeSector;

    // Baked in the sector's own space and drawn with its transform, so a sector placed anew keeps its meshes.
    private void RebakeSector(SectorStatics<StaticBatch>.Entry entry) =>
        entry.Bake.RebuildInSpace(entry.Pieces, meshes, bakedMaterial);

    private void DrawSectorStatics()
    {
        for (int i = 0; i < sectorStatics.Count; i++)
        {
            SectorStatics<StaticBatch>.Entry entry = sectorStatics[i];
            // A pooled sector keeps its bake but has no current members, so the count stops it
            // being drawn.
            if (entry.Current.Count == 0 || !entry.HasBake || !entry.Sector.IsVisible)
            {
                continue;
            }
            Matrix4x4 model = entry.Sector.Transform.LocalToWorld;
            var drawn = Matrix4x4.Transpose(model);
            for (int c = 0; c < entry.Bake.ChunkCount; c++)
            {
                StaticBatch.Chunk chunk = entry.Bake[c];
                // Chunk bounds are in sector space, but the planes and eye are in world space.
                if (IsVisible(Bounds.Transform(chunk.Bounds, model)))
                {
                    DrawMesh(chunk.Mesh, chunk.Material, drawn);
                }
            }
        }
    }
}
